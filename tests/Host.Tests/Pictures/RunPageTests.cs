/*
 * Reads the index.html a run leaves in its picture folder as XML and compares it with the lines
 * and pictures the fixture holds. Page parses it, Section and All pick elements out of it, and
 * Named turns a link back into the picture name the fixture uses. Three tests read the page of the
 * shared run; the last runs the screens command into a folder beside it and reads that page
 * instead. Where addresses matter, the page goes through NothingFromElsewhere.
 */
using System.Xml.Linq;

namespace Host.Tests.Pictures;

/// DIR/index.html plays the run back from its folder: the transcript with each picture at its
/// line, each race as a flip-book, every picture of the folder, and nothing from elsewhere.
public sealed class RunPageTests(PicturedRun run) : IClassFixture<PicturedRun>
{
    /// The page as the XML it is written as (its doctype aside).
    internal static XElement Page(string folder)
    {
        var html = File.ReadAllText(Path.Combine(folder, "index.html"));
        Assert.StartsWith("<!DOCTYPE html>\n", html);
        // Parse throws on markup that is not well formed, such as an unclosed img, so each test
        // also proves the page is XML. The lookups use bare names and would find nothing if the
        // root declared an xmlns.
        return XDocument.Parse(html["<!DOCTYPE html>\n".Length..]).Root!;
    }

    /// <summary>
    /// The class attribute is compared whole: an element with class "frame big" is not found as
    /// "frame". Without a className every element of that name comes back.
    /// </summary>
    private static IEnumerable<XElement> All(XElement root, string name, string? className = null) =>
        root.Descendants(name).Where(e => className == null || (string?)e.Attribute("class") == className);

    /// <summary>
    /// Single throws when the id is missing or given twice.
    /// </summary>
    private static XElement Section(XElement page, string id) => page.Descendants("section").Single(s => (string?)s.Attribute("id") == id);

    /// A picture's name from where the page links it.
    private static string Named(string link) => Uri.UnescapeDataString(link)[..^".png".Length];

    /// Every address is a file beside the page: no scheme, no root, no script or style from elsewhere.
    internal static void NothingFromElsewhere(XElement page)
    {
        var addresses = page.Descendants().SelectMany(e => e.Attributes()).Where(a => a.Name == "src" || a.Name == "href").Select(a => a.Value).ToList();
        // Assert.All passes on an empty list, so a page without any address has to fail here.
        Assert.NotEmpty(addresses);
        // The colon rules out every scheme, data: included, and the leading slash also covers
        // "//name" addresses.
        Assert.All(addresses, address => Assert.True(!address.Contains(':') && !address.StartsWith('/'), address));
        Assert.Empty(page.Descendants("link"));
        Assert.All(page.Descendants("script"), script => Assert.Null(script.Attribute("src")));
        Assert.DoesNotContain("url(", page.Descendants("style").Single().Value);
    }

    [Fact]
    public void The_transcript_shows_every_line_and_each_picture_after_the_lines_of_its_frame()
    {
        var transcript = Section(Page(run.Shots), "transcript").Element("ol")!.Elements("li").ToList();

        var lines = transcript.Where(li => (string?)li.Attribute("class") == "line").Select(li => li.Value).ToList();
        // The run's lines as read here leave the empty ones out.
        Assert.Equal(run.Lines, lines.Where(line => line.Length > 0));
        var pictures = transcript.SelectMany(li => li.Descendants("img")).Select(img => Named((string)img.Attribute("src")!)).ToList();
        // Equal sequences mean each picture stands in the transcript exactly once and in frame
        // order.
        Assert.Equal(run.Pictures.Select(p => p.Name), pictures);
        // The picture of a rival out comes after the line that tells it, before the next line of another frame.
        foreach (var (li, i) in transcript.Select((li, i) => (li, i)))
        {
            // The moment follows "+" when another comes before it in the name, and "-" when it is
            // the first after the frame number.
            foreach (var eliminated in li.Descendants("img").Select(img => (string)img.Attribute("alt")!).Where(n => n.Contains("+eliminated-") || n.Contains("-eliminated-")))
            {
                // "frame-000421-race-5+eliminated-Ann+life-lost" is cut to "Ann+life-lost" and
                // then to "Ann".
                var rival = eliminated[(eliminated.IndexOf("eliminated-", StringComparison.Ordinal) + "eliminated-".Length)..].Split('+')[0];
                var before = transcript.Take(i).Where(l => (string?)l.Attribute("class") == "line").Select(l => l.Value).ToList();
                // The last three lines are searched, not just the last, because other lines may
                // stand between the elimination and its picture.
                Assert.Contains(before.TakeLast(3), line => line.EndsWith($"] {rival} eliminated", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void Each_race_is_a_flip_book_of_its_pictures_in_the_order_of_their_frames_with_its_controls()
    {
        var books = All(Page(run.Shots), "div", "flipbook").ToList();

        var races = run.Races();
        // Zip stops at the shorter list, so without this check a missing or extra book would go
        // unnoticed.
        Assert.Equal(races.Count, books.Count);
        foreach (var (book, race) in books.Zip(races))
        {
            var frames = book.Descendants("ol").Single().Elements("li").Select(li => Named((string)li.Element("a")!.Attribute("href")!)).ToList();
            Assert.Equal(race.Select(p => p.Name), frames);
            Assert.Equal(["first", "back", "play", "pause", "next"], book.Descendants("button").Select(b => (string)b.Attribute("data-do")!));
            // Before any button is pressed the book already shows its first picture.
            Assert.Equal(frames[0], Named((string)All(book, "img", "frame").Single().Attribute("src")!));
        }
    }

    [Fact]
    public void Every_picture_of_the_folder_is_on_the_page_with_its_dump_and_nothing_comes_from_elsewhere()
    {
        var page = Page(run.Shots);

        var shown = Section(page, "pictures").Descendants("img").Select(img => Named((string)img.Attribute("src")!)).ToList();
        // The frame number has six digits with leading zeros, so ordinal order of the names is
        // frame order. A picture shown twice fails as well.
        Assert.Equal(Directory.GetFiles(run.Shots, "*.png").Select(p => Path.GetFileNameWithoutExtension(p)).Order(StringComparer.Ordinal), shown);
        var dumps = Section(page, "pictures").Descendants("figcaption").Select(c => Uri.UnescapeDataString((string)c.Element("a")!.Attribute("href")!)).ToList();
        Assert.All(dumps, dump => Assert.True(File.Exists(Path.Combine(run.Shots, dump)), dump));
        NothingFromElsewhere(page);
    }

    [Fact]
    public void Host_screens_writes_the_page_of_its_screens_with_its_two_races()
    {
        // A sibling of the shots folder: the tour's pictures stay out of the listings the other
        // tests compare, and the fixture's Dispose removes them with its data folder.
        var shots = Path.Combine(run.Shots, "..", "tour");
        var (exit, lines, _) = HostProcess.Run("screens", "--out", shots, "--screen", "480x854");
        var page = Page(shots);

        Assert.Equal(0, exit);
        var transcript = Section(page, "transcript").Descendants("li").Where(li => (string?)li.Attribute("class") == "line").Select(li => li.Value).ToList();
        Assert.Equal("screen 1: splash", transcript[0]);
        // The page must end with the same closing line the process wrote to its output.
        Assert.Equal(lines[^1], transcript[^1]);
        Assert.Equal(Directory.GetFiles(shots, "*.png").Length, Section(page, "pictures").Descendants("img").Count());
        var races = All(page, "div", "flipbook").Select(book => book.Descendants("ol").Single().Elements("li").Select(li => li.Value).ToList()).ToList();
        Assert.Equal(2, races.Count);
        // The two races are told apart by what they show: the first has a picture whose name ends
        // in the hud, the second one ending in the fail panel.
        Assert.Contains(races[0], name => name.EndsWith("-hud", StringComparison.Ordinal));
        Assert.Contains(races[1], name => name.EndsWith("-fail-panel", StringComparison.Ordinal));
        NothingFromElsewhere(page);
    }
}
