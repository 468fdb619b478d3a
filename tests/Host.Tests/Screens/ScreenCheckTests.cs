namespace Host.Tests.Screens;

/// Every screen that `host screens` writes, in both languages at seven screen sizes, the smallest phone among them, kept to the
/// rules every screen of the game must keep to. Its runs take the machine's cores for a few
/// seconds, so it runs alone, after the suite's tests that run side by side.
[Collection(StaticStateCollection.Name)]
public sealed class ScreenCheckTests
{
    private static readonly string[] Languages = ["en", "ru"];
    private static readonly (int Width, int Height)[] Sizes = [(480, 854), (720, 1280), (1080, 1920), (1080, 2400), (1440, 1080), (1920, 1080), (1536, 2048)];

    [Fact]
    public void Every_screen_in_both_languages_at_every_size_keeps_to_the_screen_rules()
    {
        var root = Directory.CreateTempSubdirectory("host-screen-check-").FullName;
        try
        {
            var runs = Languages.SelectMany(language => Sizes.Select(size => (language, size))).ToArray();
            var results = new (string Run, int Exit, string Problems, string Folder)[runs.Length];
            Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 5 }, i =>
            {
                var (language, (width, height)) = runs[i];
                var name = $"{language} {width}x{height}";
                var folder = Path.Combine(root, $"{language}-{width}x{height}");
                var (exit, _, problems) = HostProcess.Run("screens", "--out", folder, "--language", language, "--screen", $"{width}x{height}");
                results[i] = (name, exit, problems, folder);
            });

            var failures = new List<string>();
            // The same problem of a screen, found in several runs, told once with its runs.
            var problemRuns = new Dictionary<string, List<string>>();
            var counts = new HashSet<int>();
            foreach (var (run, exit, problems, folder) in results)
            {
                if (exit != 0) failures.Add($"{run}: exit {exit}: {problems}");
                var dumps = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.txt").Order().ToArray() : [];
                counts.Add(dumps.Length);
                foreach (var dump in dumps)
                {
                    var text = File.ReadAllText(dump);
                    var size = text[..text.IndexOf('\n')].Split(' ')[1].Split('x');
                    foreach (var problem in ScreenRules.Check(int.Parse(size[0]), int.Parse(size[1]), DumpLine.Parse(text)))
                    {
                        var key = $"{Path.GetFileNameWithoutExtension(dump)}: {problem}";
                        if (!problemRuns.TryGetValue(key, out var where)) problemRuns.Add(key, where = new List<string>());
                        where.Add(run);
                    }
                }
            }
            failures.AddRange(problemRuns.Select(entry => $"{entry.Key} ({string.Join(", ", entry.Value)})"));

            Assert.True(failures.Count == 0, $"{failures.Count} problems:\n" + string.Join("\n", failures.Order().Take(200)));
            Assert.Single(counts);
            Assert.True(counts.Single() >= 27, "screens written: " + counts.Single());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
