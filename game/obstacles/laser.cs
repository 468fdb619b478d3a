/*
 * Moves the emitter toward one of two points each frame, flipping change on arrival, then casts a
 * ray from rayPos and stretches the line to the hit. OnStart prepares the line and the beam
 * direction that OnFrame relies on.
 */
using Engine;

/// A laser emitter that slides between two points and draws its beam from rayPos to whatever
/// the beam meets.
public sealed class laser : Behaviour
{
    private const float ArriveDistance = 0.1f;

    public enum Directions
    {
        Up = 0,
        Forward = 1,
        Down = 2,
        Right = 3,
        Left = 4,
    }

    public Transform? rayPos;
    public Transform? startPos;
    public Transform? LastPos;
    public LineRenderer? line;
    public bool change;
    public float speed = 5f;
    public Vector3 dir;
    public Directions directions;

    protected override void OnStart()
    {
        line = GetComponent<LineRenderer>();
        // The beam needs its two end points.
        if (line != null && line.PositionCount < 2) line.PositionCount = 2;
        var t = Transform;
        // A world direction taken once from the starting pose, so turning the emitter later does
        // not turn the beam. Left shares the last arm with undefined values.
        dir = directions switch
        {
            Directions.Up => t.Up,
            Directions.Forward => t.Forward,
            Directions.Down => -t.Up,
            Directions.Right => t.Right,
            _ => -t.Right,
        };
    }

    protected override void OnFrame()
    {
        var t = Transform;
        var target = change ? startPos!.Position : LastPos!.Position;
        t.Position = Vector3.MoveTowards(t.Position, target, speed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, target) < ArriveDistance) change = !change;

        var origin = rayPos!.Position;
        // Both points are written together, and only on a hit.
        if (!Physics.RayCast(origin, dir, out var hit)) return;
        line!.SetPosition(0, origin);
        line.SetPosition(1, hit.Point);
    }
}
