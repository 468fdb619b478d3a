using Engine;

/// On a runner: its follower calls Begin at the end of the track, which hands the runner to
/// its finale component.
internal sealed class FinaleStarter : Behaviour
{
    public void Begin()
    {
        var player = GetComponent<playerForce>();
        if (player) player!.Enabled = true;
        var bot = GetComponent<enemyforce>();
        if (bot) bot!.Enabled = true;
    }
}
