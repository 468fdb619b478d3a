using SkiaSharp;

namespace Host.Tests.Pictures;

/// Pictures that no longer fit on the disk: told in one line, no cut file left behind, and the
/// run ends as a run that could not keep everything does.
public sealed class FullDiskPicturesTests : IDisposable
{
    // Room for the small files (dumps, preferences), not for a whole picture of 720 x 1280; the
    // run plays offline, with no database of its own to keep.
    private const int Kilobytes = 60;
    // Room for the tour's fresh database too, not for a whole picture of 2160 x 3840.
    private const int TourKilobytes = 300;
    private readonly string _root = Directory.CreateTempSubdirectory("host-full-pictures-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// Every picture left decodes whole and has its dump.
    private static void NoCutPicture(string folder)
    {
        foreach (var png in Directory.GetFiles(folder, "*.png"))
        {
            using var picture = SKBitmap.Decode(png);
            Assert.True(picture != null, png + " is cut");
            Assert.True(File.Exists(Path.ChangeExtension(png, ".txt")), png + " has no dump");
        }
    }

    [Fact]
    public void Play_tells_the_first_picture_it_cannot_write_once_plays_on_without_pictures_and_names_them_in_its_tally()
    {
        var shots = Path.Combine(_root, "shots");

        var (exit, lines, problems) = HostProcess.PlayWithFileSizeLimit(Path.Combine(_root, "data"), Kilobytes,
            "--seed", "1", "--levels", "1", "--screens", shots, "--screen", "720x1280", "--backend", "http://127.0.0.1:1");

        Assert.Equal(1, exit);
        Assert.Equal("quit", lines[^2]);
        Assert.Matches(@"^levels played this run: 1, .*; not saved: the pictures from frame-\d{6}-\S+\.png on \(" + shots + @"\)$", lines[^1]);
        var told = Assert.Single(problems.Split('\n'), line => line.StartsWith("pictures: ", StringComparison.Ordinal));
        Assert.Contains("cannot be written", told);
        Assert.DoesNotContain("[exception]", problems);
        NoCutPicture(shots);
    }

    [Fact]
    public void A_page_that_cannot_be_written_is_told_once_and_named_in_the_tally()
    {
        var shots = Path.Combine(_root, "shots");
        // Where the page is put together stands a folder: the page cannot be written, the pictures can.
        Directory.CreateDirectory(Path.Combine(shots, "index.html.part"));

        var (exit, lines, problems) = HostProcess.Play(Path.Combine(_root, "data"), "--seed", "1", "--frames", "600", "--screens", shots,
            "--screen", "360x640", "--backend", "http://127.0.0.1:1");

        Assert.Equal(1, exit);
        Assert.EndsWith($"; not saved: index.html ({shots})", lines[^1]);
        Assert.Single(problems.Split('\n'), line => line.StartsWith("pictures: ", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(shots, "index.html")));
        Assert.NotEmpty(Directory.GetFiles(shots, "*.png"));
    }

    [Fact]
    public void Screens_tells_the_first_picture_it_cannot_write_once_says_what_it_wrote_and_exits_1()
    {
        var shots = Path.Combine(_root, "shots");
        // A temporary folder of its own, which the other tests' tours do not share.
        var temporary = Directory.CreateDirectory(Path.Combine(_root, "tmp")).FullName;

        var (exit, lines, problems) = HostProcess.RunWithFileSizeLimit(TourKilobytes, new Dictionary<string, string> { ["TMPDIR"] = temporary },
            "screens", "--out", shots, "--screen", "2160x3840");

        Assert.Equal(1, exit);
        Assert.Matches(@"^screens: \d+ pictures and dumps in " + shots + "$", Assert.Single(lines));
        Assert.Single(problems.Split('\n'), line => line.StartsWith("pictures: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", problems);
        NoCutPicture(shots);
        Assert.Empty(Directory.GetDirectories(temporary, "ulvenca-screens-*"));
    }
}
