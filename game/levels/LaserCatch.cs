using Engine;

/// The trigger along a laser's beam: a runner that enters it is sent back through its
/// LaserMethod with the laser's object, whose name is the checkpoint.
internal sealed class LaserCatch : Behaviour
{
    public Node? laserObject;

    protected override void OnTriggerEntered(Collider other)
    {
        // A runner's body collider meets the beam too; its root collider alone decides.
        var player = other.Node.GetComponent<playerScript>();
        if (player && !player!.hit) player.LaserMethod(laserObject!);
        var bot = other.Node.GetComponent<enemyscript>();
        if (bot && !bot!.hit) bot.LaserMethod(laserObject!);
    }
}
