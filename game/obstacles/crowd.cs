using Engine;

/// Spectators that hop one unit, one after another, in an endless cycle while the race runs.
public sealed class crowd : Behaviour
{
    private const float ArriveDistance = 0.001f;

    public int childno;
    public int listno;
    public Vector3 newpos;
    public Vector3 oldpos;
    public float speed = 7f;
    public List<Vector3> movelist = new();

    protected override void OnStart() => PlanHop();

    protected override void OnFrame()
    {
        if (!gamemanager.Instance!.gameStart) return;
        var member = Transform.GetChild(childno);
        var target = movelist[listno];
        member.LocalPosition = Vector3.MoveTowards(member.LocalPosition, target, speed * Time.DeltaTime);
        if (Vector3.Distance(member.LocalPosition, target) >= ArriveDistance) return;
        if (listno == 0)
        {
            listno = 1;
            return;
        }
        listno = 0;
        childno = (childno + 1) % Transform.ChildCount;
        PlanHop();
    }

    // Up one unit from where the member stands, then back down.
    private void PlanHop()
    {
        oldpos = Transform.GetChild(childno).LocalPosition;
        newpos = oldpos + Vector3.up;
        movelist.Clear();
        movelist.Add(newpos);
        movelist.Add(oldpos);
    }
}
