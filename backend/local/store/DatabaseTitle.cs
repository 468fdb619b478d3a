namespace Backend.Local;

/// A database holds one title's players and tickets: one made before titles were kept is the
/// first title's to open it; one of another title is not served.
internal static class DatabaseTitle
{
    /// The title served: the one given, else the one the database was made for; null serves any.
    /// Read in the writer's turn, as the store opens: no reader's connection is made for it.
    public static string? Bind(SqliteStore store, string? titleId, string databasePath)
    {
        var held = store.Exclusive(db => (string?)db.Scalar("SELECT value FROM meta WHERE key = 'title'"));
        if (held == null && titleId != null)
        {
            store.Write(db => db.Execute("INSERT OR IGNORE INTO meta (key, value) VALUES ('title', @t)", ("@t", titleId)));
            return titleId;
        }
        if (held != null && titleId != null && held != titleId)
            throw new BackendStorageException($"backend database {databasePath} holds the players of title {held}, not of {titleId}; " +
                                              "give each title a data folder of its own");
        return held ?? titleId;
    }
}
