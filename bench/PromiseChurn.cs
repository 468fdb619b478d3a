using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;
using Ulvenca.Core;

namespace Bench;

/// The promise cycle (create, subscribe, resolve, drop) in a plain loop without forced collections,
/// side by side with TaskCompletionSource and ManualResetValueTaskSourceCore: each kind in a fresh
/// process of its own, round after round, so no kind runs on the heap, pool or compiled code
/// another left behind; wall time and the whole process's processor time per cycle (the finalizer
/// and the collector work on threads of their own), allocated bytes per cycle (the thread's counter),
/// collections during the loop, the share of Create calls that constructed a promise and the pool's
/// size afterwards (and after a full collection); then what a pool keeps after a burst of live
/// promises is dropped.
/// dotnet run -c Release --project bench -- promise-churn [--cycles N] [--rounds N] [--burst N] [--only Kind,Kind]
internal static class PromiseChurn
{
    private static readonly Action OnDone = static () => { };
    private static readonly Action<int> OnDoneInt = static _ => { };
    private static readonly Action<object?> OnCompleted = static _ => { };

    private static ManualResetValueTaskSourceCore<bool> _sourceCore;

    private sealed record Kind(string Name, string Baseline, Action<long> Loop, Func<long>? Constructed, Func<int>? PoolCount);

    private static readonly Kind[] Kinds =
    [
        new("Promise", "TCS", ValueLess, () => Promise.ConstructedCount, () => Promise.PoolCount),
        new("Promise<int>", "TCS<int>", Valued, () => Promise<int>.ConstructedCount, () => Promise<int>.PoolCount),
        new("TCS", "TCS", Tcs, null, null),
        new("TCS<int>", "TCS<int>", TcsValued, null, null),
        new("MRVTSC<bool>", "TCS", SourceCore, null, null),
    ];

    public static int Run(string[] args)
    {
        var cycles = Option(args, "--cycles", 10_000_000);
        if (Array.IndexOf(args, "--child") is var child and >= 0) return Child(Kinds.Single(k => k.Name == args[child + 1]), cycles);
        var rounds = Option(args, "--rounds", 3);
        var burst = Option(args, "--burst", 1_000_000);
        var kinds = Kinds;
        var only = Array.IndexOf(args, "--only") is var at and >= 0 ? args[at + 1].Split(',') : null;
        if (only != null)
        {
            var baselines = kinds.Where(k => only.Contains(k.Name)).Select(k => k.Baseline).ToList();
            kinds = kinds.Where(k => only.Contains(k.Name) || baselines.Contains(k.Name)).ToArray();
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0:N0} cycles a row, {1} rounds, each row a fresh process, server GC {2}, {3} cores; x base: the row's time over its baseline's in the same round (Promise and MRVTSC<bool> over TCS, Promise<int> over TCS<int>); CPU: the process's, all threads",
            cycles, rounds, System.Runtime.GCSettings.IsServerGC, Environment.ProcessorCount));
        Console.WriteLine("round kind           ns/cycle  x base  CPU ns/cycle  x base  B/cycle  gen0  gen1  gen2  pause ns  constructed  pool after  pool after GC  heap MB");
        var times = kinds.ToDictionary(k => k.Name, _ => new List<double>());
        var cpuTimes = kinds.ToDictionary(k => k.Name, _ => new List<double>());
        for (var round = 1; round <= rounds; round++)
        {
            var rows = kinds.ToDictionary(k => k.Name, k =>
                ChildProcess.Lines(ChildProcess.Self("promise-churn", "--child", k.Name, "--cycles", cycles.ToString(CultureInfo.InvariantCulture)))[0].Split('\t'));
            foreach (var kind in kinds)
            {
                var row = rows[kind.Name];
                var nanos = double.Parse(row[0], CultureInfo.InvariantCulture);
                var cpu = double.Parse(row[1], CultureInfo.InvariantCulture);
                times[kind.Name].Add(nanos);
                cpuTimes[kind.Name].Add(cpu);
                var ratio = nanos / double.Parse(rows[kind.Baseline][0], CultureInfo.InvariantCulture);
                var cpuRatio = cpu / double.Parse(rows[kind.Baseline][1], CultureInfo.InvariantCulture);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0,5} {1,-13} {2,9:0.0} {3,7:0.00} {4,13:0.0} {5,7:0.00} {6,8} {7,5} {8,5} {9,5} {10,9} {11,12} {12,11} {13,14} {14,8}",
                    [round, kind.Name, nanos, ratio, cpu, cpuRatio, .. row[2..]]));
            }
        }
        foreach (var kind in kinds.Where(k => k.Name != k.Baseline))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} over {1}: wall {2:0.00} x (median {3:0.0} against {4:0.0} ns a cycle), process CPU {5:0.00} x (median {6:0.0} against {7:0.0} ns a cycle)",
                kind.Name, kind.Baseline, Stats.Median(times[kind.Name]) / Stats.Median(times[kind.Baseline]), Stats.Median(times[kind.Name]), Stats.Median(times[kind.Baseline]),
                Stats.Median(cpuTimes[kind.Name]) / Stats.Median(cpuTimes[kind.Baseline]), Stats.Median(cpuTimes[kind.Name]), Stats.Median(cpuTimes[kind.Baseline])));
        }

        Promise.Init();
        Burst(burst);
        return 0;
    }

    // One kind in this process: a warm-up, then the measured loop; one line of figures, tab-separated.
    private static int Child(Kind kind, int cycles)
    {
        Promise.Init();
        kind.Loop(200_000);
        // Outside the measured loop, so the row starts from a settled heap; the loop itself never collects by force.
        FullCollect();
        var constructedBefore = kind.Constructed?.Invoke() ?? 0;
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Environment.CpuUsage.TotalTime;
        var clock = Stopwatch.StartNew();
        kind.Loop(cycles);
        clock.Stop();
        cpu = Environment.CpuUsage.TotalTime - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        pause = GC.GetTotalPauseDuration() - pause;
        var constructed = kind.Constructed == null
            ? "-"
            : ((kind.Constructed() - constructedBefore) * 100.0 / cycles).ToString("0.00", CultureInfo.InvariantCulture) + " %";
        var poolAfter = kind.PoolCount?.Invoke().ToString(CultureInfo.InvariantCulture) ?? "-";
        var heap = GC.GetTotalMemory(false) / 1e6;
        FullCollect();
        var poolAfterCollection = kind.PoolCount?.Invoke().ToString(CultureInfo.InvariantCulture) ?? "-";
        Console.WriteLine(string.Join('\t', new[]
        {
            (clock.Elapsed.TotalNanoseconds / cycles).ToString("R", CultureInfo.InvariantCulture),
            (cpu.TotalNanoseconds / cycles).ToString("R", CultureInfo.InvariantCulture),
            ((double)bytes / cycles).ToString("0.0", CultureInfo.InvariantCulture),
            (GC.CollectionCount(0) - gen0).ToString(CultureInfo.InvariantCulture),
            (GC.CollectionCount(1) - gen1).ToString(CultureInfo.InvariantCulture),
            (GC.CollectionCount(2) - gen2).ToString(CultureInfo.InvariantCulture),
            (pause.TotalNanoseconds / cycles).ToString("0.0", CultureInfo.InvariantCulture),
            constructed, poolAfter, poolAfterCollection, heap.ToString("0", CultureInfo.InvariantCulture),
        }));
        return 0;
    }


    /// Holds many promises at once, lets them all go and looks at what the pool keeps.
    private static void Burst(int count)
    {
        HoldAndDrop(count);
        FullCollect();
        var pool = Promise.PoolCount;
        var heap = GC.GetTotalMemory(false) / 1e6;
        FullCollect();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "after {0:N0} live promises were dropped: pool {1:N0}, heap {2:0} MB; after one more full collection: pool {3:N0}, heap {4:0} MB",
            count, pool, heap, Promise.PoolCount, GC.GetTotalMemory(false) / 1e6));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void HoldAndDrop(int count)
    {
        var held = new Promise[count];
        for (var i = 0; i < count; i++)
        {
            held[i] = Promise.Create();
            held[i].Resolve();
        }
        GC.KeepAlive(held);
    }

    private static void FullCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ValueLess(long cycles)
    {
        for (long i = 0; i < cycles; i++)
        {
            var promise = Promise.Create();
            promise.Done(OnDone);
            promise.Resolve();
            if (promise.CurrentState != PromiseState.Resolved) throw new InvalidOperationException();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Valued(long cycles)
    {
        for (long i = 0; i < cycles; i++)
        {
            var promise = Promise<int>.Create();
            promise.Done(OnDoneInt);
            promise.Resolve(42);
            if (promise.CurrentState != PromiseState.Resolved) throw new InvalidOperationException();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Tcs(long cycles)
    {
        for (long i = 0; i < cycles; i++)
        {
            var source = new TaskCompletionSource();
            source.Task.GetAwaiter().UnsafeOnCompleted(OnDone);
            source.SetResult();
            if (!source.Task.IsCompleted) throw new InvalidOperationException();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TcsValued(long cycles)
    {
        for (long i = 0; i < cycles; i++)
        {
            var source = new TaskCompletionSource<int>();
            source.Task.GetAwaiter().UnsafeOnCompleted(OnDone);
            source.SetResult(42);
            if (source.Task.Result != 42) throw new InvalidOperationException();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SourceCore(long cycles)
    {
        for (long i = 0; i < cycles; i++)
        {
            _sourceCore.Reset();
            _sourceCore.OnCompleted(OnCompleted, null, _sourceCore.Version, ValueTaskSourceOnCompletedFlags.None);
            _sourceCore.SetResult(true);
            if (!_sourceCore.GetResult(_sourceCore.Version)) throw new InvalidOperationException();
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
