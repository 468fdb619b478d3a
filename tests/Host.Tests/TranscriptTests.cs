using System.Text.RegularExpressions;

namespace Host.Tests;

/// What the main job prints, read as a person would: events in the order they happen, in the host's
/// own English, with what the game's screens say quoted as they say it.
public sealed partial class TranscriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("host-transcript-").FullName;


    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\p{IsCyrillic}")]
    private static partial Regex Cyrillic();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// Three levels on a Russian device: the rating window comes up before the third.
    [Fact]
    public void A_run_in_russian_narrates_in_english_quotes_the_screens_and_tells_each_answer_before_what_it_set_off()
    {
        var (exit, lines, _) = HostProcess.Play(_data, "--seed", "1", "--levels", "3", "--language", "ru");

        Assert.Equal(0, exit);
        Assert.All(lines, l => Assert.DoesNotMatch(Cyrillic(), Quoted().Replace(l, "")));
        var rated = Array.IndexOf(lines, "rate us: 4 stars");
        Assert.StartsWith("[open url] https://play.google.com/store/apps/details?id=", lines[rated + 1]);
        Assert.Equal("pop-up \"Спасибо за оценку!\": OK", lines[rated + 2]);
        Assert.All(lines.Where(l => l.StartsWith("pop-up")), l => Assert.Matches("^pop-up \"[^\"]+\": OK$", l));
        // Each level played has its name; the menu it quits from belongs to no level of the run.
        Assert.Equal(["== Level 1 - race 1 ==", "== Level 2 - race 1 ==", "== Level 3 - race 1 =="], lines.Where(l => l.StartsWith("==")));
        var left = Array.FindLastIndex(lines, l => l.StartsWith("  -> "));
        Assert.DoesNotContain(lines[left..], l => l.StartsWith("shop: ") || l.StartsWith("claimed "));
        Assert.Equal("quit", lines[^2]);
        Assert.Equal(3, TallyLine.Of(lines[^1]).Played);
    }
}
