using Engine;
using Platform.Splines;

namespace Platform.Tests.Splines;

/// A fresh world for the spline tests; a world is process-wide, so they run one at a time.
internal sealed class SplineRig : IDisposable
{
    public SplineRig() => World = new World(new WorldOptions { LogToConsole = false });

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

    public void Steps(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    public void Dispose() => World.Dispose();
}
