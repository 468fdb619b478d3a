namespace Backend.Local;

public sealed partial class LocalBackend
{
    /// How far the database has gone: its commits so far, counted in the database itself.
    public long Commits => _store.Commits;

    /// The count the database held when it was opened; null for one that kept none (new, or made
    /// before counts were kept).
    public long? CommitsAtOpen => _store.CommitsAtOpen;
}
