using Engine;

/// A falling stone: drops to a local height, rises back twice as fast, then switches itself off.
/// It starts disabled; stoneobs enables it when its turn comes.
public sealed class DropStones : Behaviour
{
    private const float ArriveDistance = 0.1f;

    public float valueY;
    public float speed = 10f;
    public bool down;
    public Vector3 startPos;
    public Vector3 newPos;

    protected override void OnStart()
    {
        var local = Transform.LocalPosition;
        startPos = local;
        newPos = new Vector3(local.x, valueY, local.z);
        down = true;
    }

    protected override void OnFrame()
    {
        var t = Transform;
        if (down)
        {
            t.LocalPosition = Vector3.MoveTowards(t.LocalPosition, newPos, speed * Time.DeltaTime);
            if (Vector3.Distance(t.LocalPosition, newPos) < ArriveDistance) down = false;
            return;
        }
        t.LocalPosition = Vector3.MoveTowards(t.LocalPosition, startPos, 2f * speed * Time.DeltaTime);
        if (Vector3.Distance(t.LocalPosition, startPos) < ArriveDistance) Enabled = false;
    }
}
