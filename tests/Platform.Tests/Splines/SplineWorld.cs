/*
 * Gives spline tests a process-wide engine world, builders for a track and a follower, and a loop
 * of fixed steps, together with a collection that keeps such tests from running in parallel. The
 * static builders take no world, so create a SplineWorld before using them and dispose it at the
 * end.
 */
using Engine;
using Platform.Splines;

namespace Platform.Tests.Splines;

/// Spline tests make worlds, which are process-wide: one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "Engine world";
}

internal sealed class SplineWorld : IDisposable
{
    public SplineWorld() => World = new World(new WorldOptions { LogToConsole = false });

    public World World { get; }

    public static Spline Track(params Vector3[] points)
    {
        var spline = new Node("track").AddComponent<Spline>();
        spline.SetPoints(points);
        return spline;
    }

    /// A straight track along +z, 100 units long.
    public static SplineFollower Runner(float speed, Spline? track = null)
    {
        var follower = new Node("runner").AddComponent<SplineFollower>();
        follower.Spline = track ?? Track(Vector3.zero, new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 100f));
        follower.FollowSpeed = speed;
        return follower;
    }

    /// <summary>
    /// Time moves on by count times dt: ten default steps make one second.
    /// </summary>
    public void Steps(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    public void Dispose() => World.Dispose();
}
