using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// A picture of a race as `play --screens` takes it, on a phone's screen of 1080 x 1920, five
/// seconds into level 10: the look at the screen and the world on the run's thread (Take), the
/// drawing of the world with its objects listed, the HUD over it and the dump (Draw), and the PNG
/// (Encode), both on a writer's.
[MemoryDiagnoser]
public class RacePictureBench
{
    private RaceRig _rig = null!;
    private ScreenShot _shot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new RaceRig();
        _rig.World.Screen.Width = 1080;
        _rig.World.Screen.Height = 1920;
        _rig.StartRace(10);
        for (var i = 0; i < 300; i++) _rig.RaceFrame();
        _shot = ScreenCapture.Take();
        _ = _shot.Dump;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shot.Dispose();
        _rig.Dispose();
    }

    [Benchmark]
    public int Take()
    {
        using var shot = ScreenCapture.Take();
        return shot.Width;
    }

    [Benchmark]
    public int Draw()
    {
        using var shot = ScreenCapture.Take();
        return shot.Dump.Length;
    }

    [Benchmark]
    public int Encode() => _shot.EncodePng().Length;
}
