using BenchmarkDotNet.Attributes;

namespace Bench;

/// Frames of a whole race, headless, as the main job plays it: the rewards layer booted from the
/// application's resources against the embedded backend, the level's scene opened afresh, the
/// countdown and the introduction camera over, then every frame from the start through the
/// finale to the result panel with the autopilot's careful finger, the bots running and the
/// obstacles moving. Each iteration is one race; time and bytes are per frame.
[MemoryDiagnoser]
public class LevelBench
{
    // Frames that cover a race of the level to its result panel; the set-up checks it.
    private const int Level1Frames = 2_000;
    private const int Level30Frames = 5_100;

    private RaceRig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new RaceRig();
        foreach (var (level, frames) in new[] { (1, Level1Frames), (30, Level30Frames) })
        {
            _rig.StartRace(level);
            var ran = 0;
            while (!RaceRig.Finished && ran++ < frames) _rig.RaceFrame();
            if (!RaceRig.Finished) throw new InvalidOperationException($"A race of level {level} lasts longer than {frames} frames.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [IterationSetup(Target = nameof(Level1))]
    public void StartLevel1() => _rig.StartRace(1);

    [IterationSetup(Target = nameof(Level30))]
    public void StartLevel30() => _rig.StartRace(30);

    [Benchmark(OperationsPerInvoke = Level1Frames)]
    public void Level1() => Race(Level1Frames);

    [Benchmark(OperationsPerInvoke = Level30Frames)]
    public void Level30() => Race(Level30Frames);

    private void Race(int frames)
    {
        for (var i = 0; i < frames; i++) _rig.RaceFrame();
    }
}
