using System.Reflection;
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "backend-load") return await Bench.BackendLoad.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "backend-soak") return await Bench.BackendSoak.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "autopilot-30") return Bench.AutopilotRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "promise-churn") return Bench.PromiseChurn.Run(args[1..]);
if (args.Length > 0 && args[0] == "rewards-load") return await Bench.RewardsBackendBench.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "boot-cold") return Bench.ColdBoot.Run(args[1..]);
if (args.Length > 0 && args[0] == "race-frames") return Bench.RaceFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "reliability") return await Bench.Reliability.ReliabilityRun.RunAsync(args[1..]);

// The executing assembly, not typeof(Program): the host assembly has a Program of its own.
var summaries = BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args).ToList();
// A benchmark that threw, or did not run at all, fails the run: CI runs each one once.
var broken = summaries.Where(s => s.HasCriticalValidationErrors).Select(s => s.Title)
    .Concat(summaries.SelectMany(s => s.Reports).Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo))
    .ToList();
foreach (var name in broken) Console.Error.WriteLine("benchmark failed: " + name);
return broken.Count == 0 ? 0 : 1;
