using Wire.Log;

namespace Wire.Tests;

public sealed class RepeatedLinesTests
{
    private static readonly DateTimeOffset Start = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// Its bound on the kinds it keeps holds at the exact edge: as many kinds as the bound are all
    /// kept and counted; one more tells the counts so far and starts afresh, so a kind seen before
    /// is told again as a first line.
    [Fact]
    public void As_many_kinds_as_the_bound_are_kept_and_one_more_starts_afresh()
    {
        var lines = new RepeatedLines<string>(TimeSpan.FromSeconds(10), maxKinds: 3);
        var due = new List<string>();
        foreach (var kind in new[] { "a", "b", "c" }) lines.Add(kind, kind, Start, due);

        var keptAtTheBound = lines.Add("a", "a", Start, due);
        lines.Add("d", "d", Start, due);
        var keptPastTheBound = lines.Add("b", "b", Start, due);

        Assert.True(keptAtTheBound);
        Assert.False(keptPastTheBound);
        Assert.Equal(["a", "b", "c", "a (1 more time in 0.0 s)", "d", "b"], due);
    }

    /// A failure that comes back with every call is one line, then its count at most every ten
    /// seconds, with the latest line.
    [Fact]
    public void A_repeated_kind_is_counted_and_its_count_told_at_most_every_ten_seconds()
    {
        var lines = new RepeatedLines<string>(RepeatedLines.CountEvery, maxKinds: 3);
        var due = new List<string>();
        lines.Add("full", "disk full", Start, due);
        for (var second = 1; second < 20; second++) lines.Add("full", "disk full", Start.AddSeconds(second), due);
        lines.CountsDue(Start.AddSeconds(20), all: false, due);

        Assert.Equal(["disk full", "disk full (10 more times in 10.0 s)", "disk full (9 more times in 10.0 s)"], due);
    }
}
