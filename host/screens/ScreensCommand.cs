using Host.Pictures;

namespace Host.Screens;

/// `host screens`: the tour's screens as pictures and dumps in the --out folder, with the page of
/// them (index.html). A stop signal ends it as it ends a played run: the tour stops, the pictures
/// taken are written and told.
internal static class ScreensCommand
{
    public static int Run(HostOptions options, TextWriter output, TextWriter problems)
    {
        using var stop = new StopSignals();
        if (DataFolder.Problem(options.OutPath!, "--out folder") is { } unusable)
        {
            problems.WriteLine(unusable);
            return 1;
        }
        using var files = new ScreenFiles(options.OutPath!, line =>
        {
            lock (problems) problems.WriteLine(line);
        });
        var status = 0;
        var closing = new List<string>();
        try
        {
            if (!ScreenTour.Walk(options, files, problems, () => stop.Received != null)) return 1;
        }
        catch (InvalidOperationException e)
        {
            problems.WriteLine("screens: " + e.Message);
            return 1;
        }
        catch (TourStoppedException)
        {
            closing.Add($"stopped by {stop.Received}");
            status = 1;
        }
        finally
        {
            if (options.TemporaryData && Directory.Exists(options.DataPath)) Directory.Delete(options.DataPath, recursive: true);
        }
        closing.Add($"screens: {files.Finish().Count} pictures and dumps in {options.OutPath}");
        foreach (var line in closing) output.WriteLine(line);
        try
        {
            files.WritePage(closing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            problems.WriteLine($"pictures: {Path.Combine(options.OutPath!, RunPage.FileName)} cannot be written ({e.Message.TrimEnd('.')})");
            return 1;
        }
        return files.Writing ? status : 1;
    }
}
