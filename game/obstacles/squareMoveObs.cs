/*
 * Steps the obstacle through the children of pathWays in child order, with count as the index of
 * the waypoint it is heading for and as the choice of speed.
 */
using Engine;

/// Moves round its waypoints: the first two legs slow, the rest fast, then the path again.
public sealed class squareMoveObs : Behaviour
{
    private const float ArriveDistance = 0.1f;
    private const float SlowSpeed = 5f;
    private const float FastSpeed = 10f;

    public Transform? pathWays;
    public List<Transform> pathWayList = new();
    public int count;
    public float moveSpeed;

    protected override void OnStart()
    {
        var ways = pathWays!;
        pathWayList = new List<Transform>(ways.ChildCount);
        for (var i = 0; i < ways.ChildCount; i++) pathWayList.Add(ways.GetChild(i));
    }

    protected override void OnFrame()
    {
        // After the last waypoint one frame goes to the reset without movement. The check also
        // keeps an empty path from being indexed.
        if (count >= pathWayList.Count)
        {
            count = 0;
            return;
        }
        moveSpeed = count < 2 ? SlowSpeed : FastSpeed;
        var t = Transform;
        var target = pathWayList[count].Position;
        t.Position = Vector3.MoveTowards(t.Position, target, moveSpeed * Time.DeltaTime);
        if (Vector3.Distance(t.Position, target) < ArriveDistance) count++;
    }
}
