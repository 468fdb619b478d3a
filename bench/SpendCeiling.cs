using System.Diagnostics;
using System.Globalization;
using Backend.Local;
using Backend.Rewards;

namespace Bench;

/// SQLite's own rate for a spend's transaction, with no server around it: on a copy of the load's
/// database made before its server started, one thread runs the spend's very statements (request
/// id included, each spend in a savepoint of its own, the commit counted) for the load's players
/// in turn, as many spends to a commit as the store's writer takes at most.
internal static class SpendCeiling
{
    /// Spends a second over duration on the database at path; players: how many of its seeded
    /// players take turns.
    public static double PerSecond(string path, int players, TimeSpan duration)
    {
        using var store = SqliteStore.OpenFile(path);
        var ids = Enumerable.Range(0, players).Select(i => i.ToString("X16", CultureInfo.InvariantCulture)).ToArray();
        var spends = 0L;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            store.Exclusive(db =>
            {
                db.Begin(immediate: true);
                for (var i = 0; i < SqliteStore.MaxBatch; i++, spends++)
                {
                    db.Execute("SAVEPOINT w");
                    var tx = new StorageTransaction(db, TimeProvider.System);
                    var (code, _, _) = SpendFunctions.Pay(tx, ids[spends % ids.Length], 1, Guid.NewGuid().ToString("N"));
                    if (code != RewardsCode.Ok) throw new InvalidOperationException("a spend was refused: " + code);
                    db.Execute("RELEASE w");
                }
                db.Execute("INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
                    ("@k", "commits"), ("@v", spends.ToString(CultureInfo.InvariantCulture)));
                db.Commit();
                return 0;
            });
        }
        return spends / clock.Elapsed.TotalSeconds;
    }
}
