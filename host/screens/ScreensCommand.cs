namespace Host.Screens;

/// `host screens`: the tour's screens as pictures and dumps in the --out folder.
internal static class ScreensCommand
{
    public static int Run(HostOptions options, TextWriter output, TextWriter problems)
    {
        if (DataFolder.Problem(options.OutPath!, "--out folder") is { } unusable)
        {
            problems.WriteLine(unusable);
            return 1;
        }
        var files = new ScreenFiles(options.OutPath!);
        try
        {
            if (!ScreenTour.Walk(options, files, problems)) return 1;
        }
        catch (InvalidOperationException e)
        {
            problems.WriteLine("screens: " + e.Message);
            return 1;
        }
        finally
        {
            if (options.TemporaryData && Directory.Exists(options.DataPath)) Directory.Delete(options.DataPath, recursive: true);
        }
        output.WriteLine($"screens: {files.Written.Count} pictures and dumps in {options.OutPath}");
        return 0;
    }
}
