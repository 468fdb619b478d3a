if (args.Length > 0 && args[0] == "backend-load") return await Bench.BackendLoad.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "backend-call-cost") return Bench.BackendCallCost.Run(args[1..]);
if (args.Length > 0 && args[0] == "backend-soak") return await Bench.BackendSoak.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "autopilot-30") return Bench.AutopilotRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "promise-churn") return Bench.PromiseChurn.Run(args[1..]);
if (args.Length > 0 && args[0] == "rewards-load") return await Bench.RewardsBackendBench.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "boot-cold") return Bench.ColdBoot.Run(args[1..]);
if (args.Length > 0 && args[0] == "race-frames") return Bench.RaceFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "reliability") return await Bench.Reliability.ReliabilityRun.RunAsync(args[1..]);

return Bench.Suite.Run(args);
