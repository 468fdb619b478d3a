using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// One physics step of a level-sized scene: 30 moving capsule bodies among 500 colliders
/// (ground, boxes, spheres, capsules; a fifth of them triggers).
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;
    private readonly List<RigidBody> _bodies = new();
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogToConsole = false, Seed = 7 });
        var random = new Rng(7);
        var ground = new Node("ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(60f, 1f, 260f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 100f);
        for (var i = 0; i < 499; i++)
        {
            var node = new Node("obstacle " + i);
            node.Transform.Position = new Vector3(random.Range(-25f, 25f), random.Range(0.2f, 2f), random.Range(-20f, 220f));
            node.Transform.Rotation = Quaternion.Euler(0f, random.Range(0f, 90f), 0f);
            Collider c = (i % 3) switch
            {
                0 => node.AddComponent<BoxCollider>(),
                1 => node.AddComponent<SphereCollider>(),
                _ => node.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = i % 5 == 0;
        }
        for (var i = 0; i < 30; i++)
        {
            var node = new Node("runner " + i);
            node.Transform.Position = new Vector3(-14f + i, 1.2f, i * 6f);
            node.AddComponent<CapsuleCollider>();
            _bodies.Add(node.AddComponent<RigidBody>());
        }
        for (var i = 0; i < 100; i++) _world.Physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step()
    {
        _time += 0.02f;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var phase = _time + i;
            body.Velocity = new Vector3(MathF.Sin(phase) * 4f, body.Velocity.y, MathF.Cos(phase) * 4f);
        }
        _world.Physics.Step(0.02f);
    }
}
