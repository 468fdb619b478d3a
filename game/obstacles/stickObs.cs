/*
 * Steps each frame toward the point that change selects, startPos while it is false, and flips
 * change within 0.1 of it, so arrival need not be exact.
 */
using Engine;

/// A stick that slides back and forth between two points.
public sealed class stickObs : Behaviour
{
    private const float ArriveDistance = 0.1f;

    public bool change;
    public float moveSpeed = 3f;
    public Transform? startPos;
    public Transform? lastPos;

    protected override void OnFrame()
    {
        var t = Transform;
        var target = change ? lastPos!.Position : startPos!.Position;
        t.Position = Vector3.MoveTowards(t.Position, target, moveSpeed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, target) < ArriveDistance) change = !change;
    }
}
