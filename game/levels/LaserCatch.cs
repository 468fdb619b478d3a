using Engine;

/// The trigger along a laser's beam: a runner that enters it is sent back through its
/// LaserMethod with the laser's object, whose name is the checkpoint. Public so that a player
/// outside the game (the host's autopilot) can tell the beams among the triggers it sees.
public sealed class LaserCatch : Behaviour
{
    // Set by the level's builder; copied with the level like a public field.
    [Serialized] internal Node? laserObject;

    protected override void OnTriggerEntered(Collider other)
    {
        // A runner's body collider meets the beam too; its root collider alone decides.
        var player = other.Node.GetComponent<playerScript>();
        if (player && !player!.hit) player.LaserMethod(laserObject!);
        var bot = other.Node.GetComponent<enemyscript>();
        if (bot && !bot!.hit) bot.LaserMethod(laserObject!);
    }
}
