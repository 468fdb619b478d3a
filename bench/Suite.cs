using System.Reflection;
using BenchmarkDotNet.Running;

namespace Bench;

/// The BenchmarkDotNet suite. Kept out of the dispatch so the measuring runs' child processes do
/// not load BenchmarkDotNet as they start.
internal static class Suite
{
    public static int Run(string[] args)
    {
        // The executing assembly, not typeof(Program): the host assembly has a Program of its own.
        var summaries = BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args).ToList();
        // A benchmark that threw, or did not run at all, fails the run: CI runs each one once.
        var broken = summaries.Where(s => s.HasCriticalValidationErrors).Select(s => s.Title)
            .Concat(summaries.SelectMany(s => s.Reports).Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo))
            .ToList();
        foreach (var name in broken) Console.Error.WriteLine("benchmark failed: " + name);
        return broken.Count == 0 ? 0 : 1;
    }
}
