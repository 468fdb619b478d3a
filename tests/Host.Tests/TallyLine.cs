using System.Globalization;
using System.Text.RegularExpressions;

namespace Host.Tests;

/// The run's last line, read into its figures: what this run played, and the balances it ended with.
internal sealed partial record TallyLine(int Played, int Wins, int Losses, int Coins, int Dravels)
{
    [GeneratedRegex(@"^levels played this run: (\d+), wins: (\d+), losses: (\d+); balance: (\d+) coins, (\d+) dravels$")]
    private static partial Regex Pattern();

    /// The figures of a whole tally line; the test fails naming the line when it is none.
    public static TallyLine Of(string line)
    {
        var match = Pattern().Match(line);
        Assert.True(match.Success, "Not a tally line: " + line);
        var figures = match.Groups.Values.Skip(1).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();
        return new TallyLine(figures[0], figures[1], figures[2], figures[3], figures[4]);
    }
}
