using System.Globalization;
using Engine;
using Host.Autopilot;

namespace Bench;

/// Bytes allocated by the frames of races as the main job's autopilot plays them, level after
/// level from the first: the allocation counter of the main thread read around the autopilot's
/// look and decision and around the frame step, for every frame from the race start to the
/// result panel:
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
        var racing = false;
        var race = 0;
        for (var frames = 0; pilot.Played < levels && frames < levels * 60 * 400; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            pilot.BeforeFrame(world);
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            world.Step(RaceRig.FrameTime);
            var after = GC.GetAllocatedBytesForCurrentThread();
            pilot.AfterFrame(world);
            var looked = GC.GetAllocatedBytesForCurrentThread();
            var now = gamemanager.Instance && gamemanager.Instance!.gameStart && !RaceRig.Finished;
            if (now)
            {
                step.Add(after - stepped);
                look.Add(stepped - before + looked - after);
            }
            else if (racing)
            {
                Report(++race, step, look);
                step.Clear();
                look.Clear();
            }
            racing = now;
        }
        return pilot.Played == levels ? 0 : 1;
    }

    private static void Report(int race, List<long> step, List<long> look)
    {
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "race {0} ({1}): {2} frames; frame step {3:0.0} B a frame, {4} frames allocate, max {5} B; autopilot {6:0.0} B a frame, {7} frames allocate",
            race, SceneName(), step.Count, step.Average(), step.Count(b => b > 0), step.Max(), look.Average(), look.Count(b => b > 0)));
    }

    private static string SceneName() => Scenes.ActiveScene.Name;
}
