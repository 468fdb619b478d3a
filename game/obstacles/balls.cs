using System.Collections;
using Engine;

/// A track tile. A controller catches "enemy" bodies that land on it, holds them for half a
/// second and throws them down through itself; any other tile drops away under a runner.
public sealed class balls : Behaviour
{
    private const float DroppedHeight = -0.2558731f;
    private const float DropDelay = 0.7f;
    private const float HoldSeconds = 0.5f;
    private const float PassThroughSeconds = 1f;
    private const float ThrowImpulse = 150f;

    public bool controller = true;
    public RigidBody? rb;
    public MeshRenderer? rend;
    public Color randonColor;
    public BoxCollider? colls;
    public Vector3 newPos;

    protected override void OnStart()
    {
        var local = Transform.LocalPosition;
        newPos = new Vector3(local.x, DroppedHeight, local.z);
        colls = GetComponent<BoxCollider>();
        if (!controller) return;
        StartRoutine(PassThrough());
        rend = Transform.GetChild(0).GetComponent<MeshRenderer>();
        randonColor = new Color(Rand.Range(0f, 1f), Rand.Range(0f, 1f), Rand.Range(0f, 1f), 1f);
        rend!.Material.Color = randonColor;
    }

    /// Drops the tile to its lower height.
    public void Move() => Transform.LocalPosition = newPos;

    protected override void OnCollisionEntered(Collision collision)
    {
        if (controller)
        {
            if (!collision.Node.CompareTag("enemy") || collision.Body == null) return;
            rb = collision.Body;
            rb.IsKinematic = true;
            StartRoutine(Release(rb));
            StartRoutine(PassThrough());
            return;
        }
        if (collision.Node.CompareTag("Player") || collision.Node.CompareTag("AI")) CallLater(nameof(Move), DropDelay);
    }

    private IEnumerator PassThrough()
    {
        colls!.IsTrigger = true;
        yield return new WaitSeconds(PassThroughSeconds);
        colls.IsTrigger = false;
    }

    private static IEnumerator Release(RigidBody body)
    {
        yield return new WaitSeconds(HoldSeconds);
        body.IsKinematic = false;
        body.AddForce(Vector3.down * ThrowImpulse, ForceKind.Impulse);
    }
}
