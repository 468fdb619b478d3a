using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// Frame steps of a running race in a generated level, headless: the countdown and the
/// introduction camera are over, the player holds the finger, the bots run, the obstacles move.
/// Each iteration starts the race afresh and measures its first 20 seconds (1,200 frames).
[MemoryDiagnoser]
public class LevelBench
{
    private const int Frames = 1200;
    private const float FrameTime = 1f / 60f;

    private World? _world;

    [Params(1, 30)]
    public int Level { get; set; }

    [IterationSetup]
    public void StartRace()
    {
        _world?.Dispose();
        ResetGame();
        _world = new World(new WorldOptions { LogToConsole = false, Seed = 7 });
        BuildList.Register(_world);
        GameData.CurrentLevel = Level;
        _world.Scenes.Load(Level);
        _world.Step(FrameTime);
        _world.Step(FrameTime);
        gamemanager.Instance!.StartGameMethod();
        while (!gamemanager.Instance.gameStart) _world.Step(FrameTime);
        _world.Input.SetPointer(true, new Vector2(100f, 100f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        ResetGame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RaceFrame()
    {
        for (var i = 0; i < Frames; i++) _world!.Step(FrameTime);
    }

    private static void ResetGame()
    {
        GameData.Reset();
        gamemanager.Instance = null;
        AudioManager.Instance = null;
        canvasmanager.Instance = null;
        materialmanager.Implement = null;
    }
}
