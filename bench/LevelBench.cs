using BenchmarkDotNet.Attributes;

namespace Bench;

/// Whole races, headless, as the main job plays them: the rewards layer booted from the
/// application's resources against the embedded backend, the level's scene opened afresh, the
/// countdown and the introduction camera over, then every frame from the start through the finale
/// to the frame that shows the result panel, with the autopilot's careful finger, the bots running
/// and the obstacles moving. Each iteration is one race and nothing after it: time and bytes are
/// per race (the set-up prints how many frames a race of each level lasts; race-frames gives the
/// bytes of each race frame).
[MemoryDiagnoser]
public class LevelBench
{
    // Far beyond any race: a race that never ends fails the run instead of hanging it.
    private const int FrameLimit = 20_000;

    private RaceRig _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new RaceRig();
        foreach (var level in new[] { 1, 30 })
        {
            _rig.StartRace(level);
            Console.WriteLine($"// a race of level {level} lasts {Race()} frames");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [IterationSetup(Target = nameof(Level1))]
    public void StartLevel1() => _rig.StartRace(1);

    [IterationSetup(Target = nameof(Level30))]
    public void StartLevel30() => _rig.StartRace(30);

    [Benchmark]
    public int Level1() => Race();

    [Benchmark]
    public int Level30() => Race();

    private int Race()
    {
        var frames = 0;
        while (!RaceRig.Finished)
        {
            if (++frames > FrameLimit) throw new InvalidOperationException($"A race lasts longer than {FrameLimit} frames.");
            _rig.RaceFrame();
        }
        return frames;
    }
}
