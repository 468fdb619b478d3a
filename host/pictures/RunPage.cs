using System.Net;
using System.Text;

namespace Host.Pictures;

/// DIR/index.html: a page that plays a run back from the folder of its pictures, opened from the
/// file itself with no network: the run's transcript with each picture after the lines of its
/// frame, each race as a flip-book (play, pause, a frame back or on), and every picture of the
/// folder. Its script and style are its own; the pictures are linked by their names beside it.
/// Opened as index.html#check, its script looks at itself once loaded (every picture shown, each
/// flip-book stepping and playing) and writes what it found into the element "check".
internal static class RunPage
{
    public const string FileName = "index.html";

    /// Lines carry the frame (or screen number) they were written in, pictures the one they show.
    /// Written whole under a name of its own first: a page that cannot be written leaves none.
    public static void Write(string folder, string title, IReadOnlyList<(long Frame, string Line)> transcript, IReadOnlyList<TakenPicture> pictures)
    {
        var path = Path.Combine(folder, FileName);
        var part = path + ".part";
        try
        {
            File.WriteAllText(part, Html(folder, title, transcript, pictures));
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(part);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure that led here is told.
            }
            throw;
        }
    }

    public static string Html(string folder, string title, IReadOnlyList<(long Frame, string Line)> transcript, IReadOnlyList<TakenPicture> pictures)
    {
        var all = Directory.GetFiles(folder, "*.png").Select(p => Path.GetFileNameWithoutExtension(p)).Order(StringComparer.Ordinal).ToList();
        var races = pictures.Where(p => p.Race > 0).GroupBy(p => p.Race).OrderBy(g => g.Key).ToList();
        var page = new StringBuilder();
        page.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\" />\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\" />\n")
            .Append("<title>").Append(Text(title)).Append("</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n");
        page.Append("<header><h1>").Append(Text(title)).Append("</h1><p>")
            .Append(pictures.Count).Append(" pictures of this run, ").Append(races.Count).Append(races.Count == 1 ? " race" : " races")
            .Append(", ").Append(all.Count).Append(" pictures in the folder</p>")
            .Append("<nav><a href=\"#transcript\">Transcript</a> <a href=\"#races\">Races</a> <a href=\"#pictures\">All pictures</a></nav></header>\n");
        Transcript(page, transcript, pictures);
        Races(page, races);
        page.Append("<section id=\"pictures\"><h2>All pictures</h2>\n<div class=\"grid\">\n");
        foreach (var name in all)
        {
            page.Append("<figure id=\"").Append(Id(name)).Append("\"><a href=\"").Append(Link(name, ".png")).Append("\"><img src=\"")
                .Append(Link(name, ".png")).Append("\" alt=\"").Append(Text(name)).Append("\" /></a><figcaption><a href=\"")
                .Append(Link(name, ".txt")).Append("\">").Append(Text(name)).Append("</a></figcaption></figure>\n");
        }
        page.Append("</div></section>\n<pre id=\"check\"></pre>\n<script>//<![CDATA[\n").Append(Script).Append("\n//]]></script>\n</body>\n</html>\n");
        return page.ToString();
    }

    private static void Transcript(StringBuilder page, IReadOnlyList<(long Frame, string Line)> transcript, IReadOnlyList<TakenPicture> pictures)
    {
        page.Append("<section id=\"transcript\"><h2>Transcript</h2>\n<ol class=\"transcript\">\n");
        var next = 0;
        for (var i = 0; i <= transcript.Count; i++)
        {
            // The pictures of the frames up to the next line's, after the lines of those frames.
            var upTo = i < transcript.Count ? transcript[i].Frame : long.MaxValue;
            var from = next;
            while (next < pictures.Count && pictures[next].Frame < upTo) next++;
            if (next > from)
            {
                page.Append("<li class=\"shots\">");
                for (var p = from; p < next; p++)
                {
                    var name = pictures[p].Name;
                    page.Append("<a href=\"#").Append(Id(name)).Append("\" title=\"").Append(Text(name)).Append("\"><img src=\"")
                        .Append(Link(name, ".png")).Append("\" alt=\"").Append(Text(name)).Append("\" /></a>");
                }
                page.Append("</li>\n");
            }
            if (i < transcript.Count) page.Append("<li class=\"line\">").Append(Text(transcript[i].Line)).Append("</li>\n");
        }
        page.Append("</ol></section>\n");
    }

    private static void Races(StringBuilder page, List<IGrouping<int, TakenPicture>> races)
    {
        page.Append("<section id=\"races\"><h2>Races</h2>\n");
        foreach (var race in races)
        {
            var frames = race.ToList();
            page.Append("<div class=\"flipbook\" id=\"race-").Append(race.Key).Append("\"><h3>").Append(Text(frames[0].RaceTitle)).Append("</h3>")
                .Append("<div class=\"stage\"><img class=\"frame\" src=\"").Append(Link(frames[0].Name, ".png")).Append("\" alt=\"")
                .Append(Text(frames[0].Name)).Append("\" /></div>")
                .Append("<div class=\"controls\"><button type=\"button\" data-do=\"first\">First</button>")
                .Append("<button type=\"button\" data-do=\"back\">Step back</button><button type=\"button\" data-do=\"play\">Play</button>")
                .Append("<button type=\"button\" data-do=\"pause\">Pause</button><button type=\"button\" data-do=\"next\">Step on</button>")
                .Append("<span class=\"counter\">1 / ").Append(frames.Count).Append("</span> <span class=\"caption\">")
                .Append(Text(frames[0].Name)).Append("</span></div>\n<ol class=\"frames\">");
            foreach (var frame in frames)
                page.Append("<li><a href=\"").Append(Link(frame.Name, ".png")).Append("\">").Append(Text(frame.Name)).Append("</a></li>");
            page.Append("</ol></div>\n");
        }
        page.Append("</section>\n");
    }

    /// A file beside the page, as a relative address.
    private static string Link(string name, string extension) => Uri.EscapeDataString(name + extension);

    private static string Id(string name) => "pic-" + Text(name);

    private static string Text(string text) => WebUtility.HtmlEncode(text);

    private const string Style = """

        body { margin: 0; font: 15px/1.4 sans-serif; background: #15171f; color: #eef0f6; }
        header, section { padding: 12px 20px; }
        h1 { font-size: 22px; margin: 0 0 4px; }
        h2 { font-size: 18px; border-bottom: 1px solid #3a3f52; padding-bottom: 4px; }
        a { color: #8ab4ff; }
        nav a { margin-right: 14px; }
        ol.transcript { list-style: none; padding: 0; font-family: monospace; }
        li.line { white-space: pre-wrap; }
        li.shots { display: flex; flex-wrap: wrap; gap: 6px; margin: 4px 0 8px; }
        li.shots img { height: 120px; border: 1px solid #3a3f52; }
        .flipbook { display: inline-block; vertical-align: top; margin: 0 24px 24px 0; }
        .flipbook h3 { font-size: 16px; margin: 4px 0; }
        .stage img { height: 480px; border: 1px solid #3a3f52; display: block; }
        .controls { margin: 6px 0; }
        .controls button { margin-right: 4px; }
        .caption { font-family: monospace; font-size: 12px; }
        ol.frames { display: none; }
        .grid { display: flex; flex-wrap: wrap; gap: 10px; }
        figure { margin: 0; width: 180px; }
        figure img { width: 180px; border: 1px solid #3a3f52; display: block; }
        figcaption { font-family: monospace; font-size: 11px; word-break: break-all; }
        #check { padding: 0 20px; }

        """;

    private const string Script = """
        (function () {
          'use strict';
          function Book(root) {
            var frames = Array.prototype.map.call(root.querySelectorAll('.frames a'), function (a) {
              return { src: a.getAttribute('href'), name: a.textContent };
            });
            var image = root.querySelector('.frame');
            var counter = root.querySelector('.counter');
            var caption = root.querySelector('.caption');
            var at = 0;
            var timer = null;
            function show(i) {
              at = Math.max(0, Math.min(frames.length - 1, i));
              image.setAttribute('src', frames[at].src);
              image.setAttribute('alt', frames[at].name);
              counter.textContent = (at + 1) + ' / ' + frames.length;
              caption.textContent = frames[at].name;
            }
            function pause() {
              if (timer !== null) clearInterval(timer);
              timer = null;
            }
            function play() {
              if (timer !== null) return;
              if (at >= frames.length - 1) show(0);
              timer = setInterval(function () {
                if (at >= frames.length - 1) pause();
                else show(at + 1);
              }, 400);
            }
            var actions = {
              first: function () { pause(); show(0); },
              back: function () { pause(); show(at - 1); },
              next: function () { pause(); show(at + 1); },
              play: play,
              pause: pause
            };
            Array.prototype.forEach.call(root.querySelectorAll('button[data-do]'), function (button) {
              button.addEventListener('click', function () { actions[button.getAttribute('data-do')](); });
            });
            show(0);
            return {
              frames: frames,
              at: function () { return at; },
              shows: function () { return image.getAttribute('src') === frames[at].src; },
              press: function (what) { root.querySelector('button[data-do="' + what + '"]').click(); }
            };
          }
          var books = Array.prototype.map.call(document.querySelectorAll('.flipbook'), Book);

          function shown(selector) {
            var images = document.querySelectorAll(selector);
            var loaded = Array.prototype.filter.call(images, function (i) { return i.complete && i.naturalWidth > 0; });
            return { loaded: loaded.length, all: images.length };
          }
          function check() {
            var lines = [];
            var good = true;
            [['pictures', '#pictures img'], ['transcript pictures', '#transcript img']].forEach(function (part) {
              var seen = shown(part[1]);
              lines.push(part[0] + ' shown: ' + seen.loaded + ' of ' + seen.all);
              if (seen.loaded !== seen.all) good = false;
            });
            var waiting = books.length;
            function done() {
              lines.push('flip-books: ' + books.length);
              lines.push(good ? 'check: ok' : 'check: failed');
              document.getElementById('check').textContent = lines.join('\n');
            }
            if (waiting === 0) { done(); return; }
            books.forEach(function (book, n) {
              var last = book.frames.length - 1;
              var steps = [book.at()];
              book.press('next'); steps.push(book.at());
              book.press('next'); steps.push(book.at());
              book.press('back'); steps.push(book.at());
              var expected = [0, Math.min(1, last), Math.min(2, last), Math.min(1, last)];
              var stepped = steps.join() === expected.join() && book.shows();
              book.press('first');
              book.press('play');
              setTimeout(function () {
                var played = book.at();
                book.press('pause');
                setTimeout(function () {
                  var paused = book.at();
                  var ok = stepped && played >= Math.min(2, last) && paused === played && book.shows();
                  if (!ok) good = false;
                  lines.push('flip-book ' + (n + 1) + ': ' + book.frames.length + ' frames, steps ' + steps.join(' ')
                    + ', played to ' + (played + 1) + ', paused at ' + (paused + 1) + (ok ? ', ok' : ', failed'));
                  if (--waiting === 0) done();
                }, 1000);
              }, 1300);
            });
          }
          if (location.hash === '#check') window.addEventListener('load', check);
        })();
        """;
}
