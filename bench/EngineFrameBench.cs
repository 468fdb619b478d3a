using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// One frame step of a world with 1,000 behaviours (frame callbacks) and 100 running routines.
[MemoryDiagnoser]
public class EngineFrameBench
{
    private World _world = null!;

    private sealed class Spinner : Behaviour
    {
        private static readonly WaitSeconds Pause = new(0.05f);
        private float _angle;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                _angle += 1f;
                yield return null;
            }
        }

        public IEnumerator Timed()
        {
            while (true)
            {
                _angle -= 1f;
                yield return Pause;
            }
        }

        protected override void OnFrame()
        {
            _angle += Time.DeltaTime;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogToConsole = false });
        for (var i = 0; i < 1000; i++)
        {
            var spinner = new Node("Spinner " + i).AddComponent<Spinner>();
            if (i % 10 == 0) spinner.StartRoutine(i % 20 == 0 ? spinner.EveryFrame() : spinner.Timed());
        }
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);
}
