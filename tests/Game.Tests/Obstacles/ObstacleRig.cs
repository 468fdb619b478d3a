using Engine;

namespace Game.Tests.Obstacles;

/// A fresh world with a capture log and an empty race manager; the colour theme starts cleared.
internal sealed class ObstacleRig : IDisposable
{
    /// One fixed physics step per frame.
    public const float Dt = 0.02f;

    public ObstacleRig()
    {
        ResetStatics();
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
        // The scenery reads the race manager; an empty one stands in for the level's.
        new Node("partcipants");
        new Node("gamemanager").AddComponent<gamemanager>();
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public float Now => World.Time.ScaledTime;

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text);

    /// The race manager's start flag, as the crowd reads it.
    public static void SetRaceStarted(bool started) => gamemanager.Instance!.gameStart = started;

    /// The race manager's player point, as the referee reads it.
    public static void SetPlayerPoint(Transform? point) => gamemanager.Instance!.playerPos = point;

    public void Step() => World.Step(Dt);

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Dt);
    }

    public void StepFor(float seconds) => Steps((int)MathF.Round(seconds / Dt));

    /// Steps until the condition holds, at most the given seconds; false when it never did.
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var end = Now + maxSeconds;
        while (Now < end)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    public static Node Child(Node parent, string name, Vector3 localPosition)
    {
        var node = new Node(name);
        node.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    public void Dispose()
    {
        World.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        gamemanager.Instance = null;
        GameData.Reset();
        materialmanager.Implement = null;
    }
}
