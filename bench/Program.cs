using System.Reflection;
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "backend-load") return await Bench.BackendLoad.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "autopilot-30") return Bench.AutopilotRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "promise-churn") return Bench.PromiseChurn.Run(args[1..]);
if (args.Length > 0 && args[0] == "rewards-load") return await Bench.RewardsBackendBench.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "reliability") return await Bench.Reliability.ReliabilityRun.RunAsync(args[1..]);

// The executing assembly, not typeof(Program): the host assembly has a Program of its own.
BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
return 0;
