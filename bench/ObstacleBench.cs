using BenchmarkDotNet.Attributes;

namespace Bench;

/// Frame time of a running race against the number of obstacles: level 30 as designed (21
/// obstacles), and the same level with every run section holding four and eight times as many
/// (84 and 168), each a level of its own further along the track. Each iteration starts the race
/// afresh and measures its first 20 seconds (1,200 frames) with the autopilot's careful finger.
[MemoryDiagnoser]
public class ObstacleBench
{
    private const int Frames = 1200;
    private const int SceneIndex = 100;

    private RaceRig _rig = null!;

    [Params(21, 84, 168)]
    public int Obstacles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rig = new RaceRig();
        var level = Crowded(LevelDesigner.Describe(30), Obstacles);
        if (level.ObstacleCount != Obstacles) throw new InvalidOperationException($"The level holds {level.ObstacleCount} obstacles.");
        _rig.World.Scenes.Register(SceneIndex, "level 30 with " + Obstacles + " obstacles", () => LevelBuilder.Build(level));
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [IterationSetup]
    public void StartRace() => _rig.StartRace(30, SceneIndex);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RaceFrame()
    {
        for (var i = 0; i < Frames; i++) _rig.RaceFrame();
    }

    // Every run section with its obstacles repeated until it holds the given share, one spacing apart.
    private static LevelDescription Crowded(LevelDescription level, int obstacles)
    {
        var factor = obstacles / level.ObstacleCount;
        var sections = level.Sections.Select(s =>
        {
            if (s.Obstacles.Count == 0) return s;
            var many = Enumerable.Range(0, s.Obstacles.Count * factor).Select(i => s.Obstacles[i % s.Obstacles.Count] with
            {
                At = LevelDesigner.ObstacleLeadIn + i * LevelDesigner.ObstacleSpacing,
            }).ToList();
            return s with { Obstacles = many, Length = s.Length + (many.Count - s.Obstacles.Count) * LevelDesigner.ObstacleSpacing };
        }).ToList();
        return new LevelDescription
        {
            Number = level.Number,
            BotCount = level.BotCount,
            BotNames = level.BotNames,
            Sections = sections,
            BotStopSpacing = level.BotStopSpacing,
            FinaleRampLength = level.FinaleRampLength,
            FinaleRampHeight = level.FinaleRampHeight,
            FinaleTiles = level.FinaleTiles,
            Theme = level.Theme,
            LaneSpacing = level.LaneSpacing,
        };
    }
}
