/*
 * Gives the physics tests a behaviour that logs its contacts and a small factory for scenes. Each
 * callback becomes one line of text, so a test can compare order and count in a single assertion.
 */
namespace Engine.Tests;

/// Records trigger and collision callbacks as "{receiver} {event} {other}".
internal sealed class PhysicsProbe : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Keeps the whole collision as well, for tests that look at its point, normal and body.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEntered(Collider other) => Events.Add($"{Name} trigger entered {other.Name}");
    protected override void OnTriggerExited(Collider other) => Events.Add($"{Name} trigger exited {other.Name}");

    protected override void OnCollisionEntered(Collision collision)
    {
        Events.Add($"{Name} collision entered {collision.Collider.Name}");
        Collisions.Add(collision);
    }

    protected override void OnCollisionExited(Collision collision) => Events.Add($"{Name} collision exited {collision.Collider.Name}");
}

internal static class PhysicsScene
{
    /// <summary>
    /// The box is 1 thick and centred on the node, so an untilted top face lies at y = 0.5. The
    /// tilt turns it about the x axis.
    /// </summary>
    public static BoxCollider Ground(float tiltDegrees = 0f, string name = "ground")
    {
        var node = new Node(name);
        node.Transform.Rotation = Quaternion.Euler(tiltDegrees, 0f, 0f);
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 1f, 20f);
        return box;
    }

    public static RigidBody Body(string shape, Vector3 position, string name = "body")
    {
        var node = new Node(name);
        node.Transform.Position = position;
        switch (shape)
        {
            case "box":
                node.AddComponent<BoxCollider>();
                break;
            case "sphere":
                node.AddComponent<SphereCollider>();
                break;
            // Any other name gives a capsule, so a misspelt shape does not fail here.
            default:
                node.AddComponent<CapsuleCollider>();
                break;
        }
        return node.AddComponent<RigidBody>();
    }
}
