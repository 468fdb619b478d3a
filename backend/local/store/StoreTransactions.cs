namespace Backend.Local;

/// The store as the cloud functions and the operator use it: through a StorageTransaction that
/// is valid only inside its callback.
internal static class StoreTransactions
{
    /// clock: the embedded backend's, which keeps the latest time it has seen with the write that used it.
    public static T InTransaction<T>(this SqliteStore store, TimeProvider time, Func<StorageTransaction, T> work, DeviceClock? clock = null) => store.Write(db =>
    {
        var transaction = new StorageTransaction(db, time);
        try
        {
            var result = work(transaction);
            // With what the write kept by it, so that no run finds its times ahead of the clock.
            clock?.Keep(db);
            return result;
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
