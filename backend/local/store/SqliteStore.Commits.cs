using System.Globalization;

namespace Backend.Local;

// The commits counted in the database itself, in the transaction of each: a copy of the database
// found behind a count seen earlier has lost commits (a log cut short or damaged), which SQLite
// cannot tell from a log written back into the database.
internal sealed partial class SqliteStore
{
    private const string CommitsKey = "commits";

    private long _commits;

    /// The count the database held when it was opened; null for one that kept none (new, or made
    /// before counts were kept), which then begins one.
    public long? CommitsAtOpen { get; private set; }

    /// Commits so far, the ones before the opening included.
    public long Commits => Interlocked.Read(ref _commits);

    private void ReadCommits()
    {
        var held = _session.Scalar("SELECT value FROM meta WHERE key = @k", ("@k", CommitsKey));
        CommitsAtOpen = long.TryParse(held as string, NumberStyles.None, CultureInfo.InvariantCulture, out var count) ? count : null;
        _commits = CommitsAtOpen ?? 0;
    }

    // In the writer's turn, inside the transaction it counts; taken as the count once that commits.
    private long CountCommit()
    {
        var next = _commits + 1;
        _session.Execute("INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", CommitsKey), ("@v", next.ToString(CultureInfo.InvariantCulture)));
        return next;
    }
}
