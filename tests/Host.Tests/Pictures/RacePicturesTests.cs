/*
 * Checks the picture files of one seeded two-level run against the lines the same run wrote. The
 * fixture plays once for the class and the tests only read its results, so their order does not
 * matter. Races() cuts the pictures into races for the pacing test, the whole list is matched
 * against the told events, and the dumps are read from the folder by picture name.
 */
using System.Text.RegularExpressions;

namespace Host.Tests.Pictures;

/// `play --screens` follows each race in pictures from its start to its result: a look every
/// second of race time and one at each moment the race has.
public sealed partial class RacePicturesTests(PicturedRun run) : IClassFixture<PicturedRun>
{
    // One second of race time, twice as long while the finale runs at half speed, and a frame.
    private const int MostFramesApart = 2 * 60 + 1;

    /// <summary>
    /// "  [12.3s] Ann eliminated" yields "Ann"; the anchors keep out lines that merely mention an
    /// elimination.
    /// </summary>
    [GeneratedRegex(@"^  \[\d+\.\ds\] (\w+) eliminated$")]
    private static partial Regex Eliminated();

    [Fact]
    public void Every_race_is_pictured_from_its_start_to_its_result_at_least_once_a_second_of_race_time()
    {
        Assert.Equal(0, run.Exit);
        var races = run.Races();
        Assert.Equal(2, races.Count);
        foreach (var race in races)
        {
            Assert.True(race.Count >= 10, $"{race.Count} pictures of a race");
            Assert.True(race[^1].Shows("result-won") || race[^1].Shows("result-lost"), race[^1].Name + " ends a race");
            // One picture must carry both moments, as in a name ending "uIPanel+race-start"; two
            // separate pictures would not do.
            Assert.Contains(race, picture => picture.Moments.Contains("uIPanel") && picture.Shows("race-start"));
            for (var i = 1; i < race.Count; i++)
                Assert.True(race[i].Frame - race[i - 1].Frame <= MostFramesApart, $"{race[i - 1].Name} then {race[i].Name}");
            Assert.Contains(race, picture => picture.Shows("finale"));
            Assert.Contains(race, picture => picture.Moments.Any(m => m.StartsWith("zone-", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Each_rival_out_each_life_lost_and_each_result_the_run_tells_has_a_picture_of_its_own()
    {
        var told = run.Lines.Select(line => Eliminated().Match(line)).Where(m => m.Success).Select(m => "eliminated-" + m.Groups[1].Value).ToList();
        var livesLost = run.Lines.Count(line => line.Contains("] hit, ", StringComparison.Ordinal));
        var results = run.Lines.Where(line => line.Contains("] result: ", StringComparison.Ordinal))
            .Select(line => line.Contains("result: won", StringComparison.Ordinal) ? "result-won" : "result-lost").ToList();

        Assert.NotEmpty(told);
        // Names, order and number must all agree. Moments are compared, not pictures, so two
        // rivals out in one picture still count as two.
        Assert.Equal(told, run.Pictures.SelectMany(p => p.Moments).Where(m => m.StartsWith("eliminated-", StringComparison.Ordinal)));
        // Pictures are counted here, so two hits sharing one picture would fail.
        Assert.Equal(livesLost, run.Pictures.Count(p => p.Shows("life-lost")));
        Assert.Equal(results, run.Pictures.SelectMany(p => p.Moments).Where(m => m.StartsWith("result-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_dump_beside_a_race_picture_names_the_runners_and_the_crown_it_shows()
    {
        var middle = run.Races()[0].Where(p => p.Moments.Any(m => m.StartsWith("race-", StringComparison.Ordinal) && m != "race-start")).ToList();
        var dumps = middle.Select(p => File.ReadAllText(Path.Combine(run.Shots, p.Name + ".txt"))).ToList();

        Assert.All(dumps, dump => Assert.Contains("\nWorld \"Player\" ", dump));
        // Integer division asks for more than half: 3 of 5 pass, 2 of 4 do not. With no dumps 0 >
        // 0 is false, so an empty selection, which Assert.All lets through, fails here.
        Assert.True(dumps.Count(dump => dump.Contains("\nWorld \"crown\" ", StringComparison.Ordinal)) > dumps.Count / 2,
            "the crown in " + dumps.Count(dump => dump.Contains("\nWorld \"crown\" ", StringComparison.Ordinal)) + " of " + dumps.Count);
    }
}
