using Engine;

/// The referee figure, always facing the race manager's player point.
public sealed class refree : Behaviour
{
    protected override void OnFrame()
    {
        var target = gamemanager.Instance!.playerPos;
        if (target != null) Transform.LookAt(target.Position);
    }
}
