namespace Backend.Local;

/// The store as the cloud functions and the operator use it: through a StorageTransaction that
/// is valid only inside its callback.
internal static class StoreTransactions
{
    public static T InTransaction<T>(this SqliteStore store, TimeProvider time, Func<StorageTransaction, T> work) => store.Write(db =>
    {
        var transaction = new StorageTransaction(db, time);
        try
        {
            return work(transaction);
        }
        finally
        {
            transaction.Close();
        }
    });

    // Reads see one committed state and never wait for the writer: a file database reads on a
    // connection of its own in a snapshot transaction beside it; the in-memory one, which has only the
    // writer's connection, reads in the writer's turn.
    public static T InRead<T>(this SqliteStore store, TimeProvider time, Func<StorageTransaction, T> read) => store.Read(db =>
    {
        var view = new StorageTransaction(db, time, readOnly: true);
        try
        {
            return read(view);
        }
        finally
        {
            view.Close();
        }
    });
}
