using System.Diagnostics;
using System.Globalization;
using Engine;
using Host.Autopilot;

namespace Bench;

/// Bytes allocated and time taken by the frames of races as the main job's autopilot plays them,
/// level after level from the first: the allocation counter of the main thread and the clock read
/// around the autopilot's look and decision and around the frame step, for every frame from the
/// race start to the result panel (and none after it):
/// dotnet run -c Release --project bench -- race-frames [--level FIRST] [--levels N]
internal static class RaceFrames
{
    public static int Run(string[] args)
    {
        var levels = Args.Int(args, "--levels", 3);
        var first = Args.Int(args, "--level", 1);
        using var rig = new RaceRig();
        var world = rig.World;
        if (first != 1) rig.OpenLevel(first);
        var pilot = new CarefulPlayer(TextWriter.Null, levels, seed: 1);
        var step = new List<long>();
        var look = new List<long>();
        var stepTime = new List<double>();
        var lookTime = new List<double>();
        var racing = false;
        var race = 0;
        for (var frames = 0; pilot.Played < levels && frames < levels * 60 * 400; frames++)
        {
            var start = Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            pilot.BeforeFrame(world);
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            var stepStart = Stopwatch.GetTimestamp();
            world.Step(RaceRig.FrameTime);
            var stepEnd = Stopwatch.GetTimestamp();
            var after = GC.GetAllocatedBytesForCurrentThread();
            pilot.AfterFrame(world);
            var looked = GC.GetAllocatedBytesForCurrentThread();
            var end = Stopwatch.GetTimestamp();
            var now = gamemanager.Instance && gamemanager.Instance!.gameStart && !RaceRig.Finished;
            if (now)
            {
                step.Add(after - stepped);
                look.Add(stepped - before + looked - after);
                stepTime.Add(Stopwatch.GetElapsedTime(stepStart, stepEnd).TotalMicroseconds);
                lookTime.Add(Stopwatch.GetElapsedTime(start, stepStart).TotalMicroseconds + Stopwatch.GetElapsedTime(stepEnd, end).TotalMicroseconds);
            }
            else if (racing)
            {
                Report(++race, step, look, stepTime, lookTime);
                step.Clear();
                look.Clear();
                stepTime.Clear();
                lookTime.Clear();
            }
            racing = now;
        }
        return pilot.Played == levels ? 0 : 1;
    }

    private static void Report(int race, List<long> step, List<long> look, List<double> stepTime, List<double> lookTime)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "race {0} ({1}): {2} frames; frame step {3:0.0} B a frame, {4} frames allocate, max {5} B, median {6:0} us, p99 {7:0} us; autopilot {8:0.0} B a frame, {9} frames allocate, median {10:0.0} us",
            race, SceneName(), step.Count, step.Average(), step.Count(b => b > 0), step.Max(),
            Stats.Median(stepTime), Stats.Percentile(stepTime.Order().ToArray(), 0.99),
            look.Average(), look.Count(b => b > 0), Stats.Median(lookTime)));
    }

    private static string SceneName() => Scenes.ActiveScene.Name;
}
