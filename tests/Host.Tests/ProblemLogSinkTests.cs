/*
 * Drives ProblemLogSink with a clock that moves only when the test moves it, so the ten-second
 * limit is checked without waiting. Lines go in through Tell and Write, Flush and Finish bring out
 * the counts, and the StringWriter is read once inside the limit and once at the end.
 */
using Engine;

namespace Host.Tests;

/// The operator's problem output: a failure that comes back with every call is one line and a
/// count, not one line per call.
public sealed class ProblemLogSinkTests
{
    private const string Failed = "[backend] /Client/GetWallet: InternalServerError (1110), HTTP 500 InternalServerError: Internal server error";
    private const string NotSaved = "[error] Preferences file 'prefs.json' could not be saved";

    [Fact]
    public void A_line_told_again_is_counted_and_the_count_told_at_most_every_ten_seconds_and_at_the_end()
    {
        var time = new ManualTime();
        var output = new StringWriter();
        var sink = new ProblemLogSink(output, time);

        // The first call is written at once; the other 39 are only counted.
        for (var i = 0; i < 40; i++) sink.Tell(Failed);
        sink.Write(LogLevel.Error, "Preferences file 'prefs.json' could not be saved");
        sink.Write(LogLevel.Error, "Preferences file 'prefs.json' could not be saved");
        sink.Write(LogLevel.Info, "chatter");
        sink.Flush();
        time.Now += TimeSpan.FromSeconds(9.9);
        // The 40th repeat, at 9.9 s: the Flush after it still writes nothing.
        sink.Tell(Failed);
        sink.Flush();
        var withinTenSeconds = Lines(output);
        time.Now += TimeSpan.FromSeconds(0.2);
        sink.Flush();
        sink.Tell(Failed);
        // Finish tells the one repeat since the last count without waiting out another ten
        // seconds.
        sink.Finish();

        Assert.Equal([Failed, NotSaved], withinTenSeconds);
        Assert.Equal([
            Failed,
            NotSaved,
            Failed + " (40 more times in 10.1 s)",
            NotSaved + " (1 more time in 10.1 s)",
            Failed + " (1 more time in 0.0 s)",
        ], Lines(output));
    }

    private static string[] Lines(StringWriter output) => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
