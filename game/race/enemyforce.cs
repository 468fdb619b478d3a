/*
 * Drives a bot up the final slope with an impulse every physics step until dontMove is set. The
 * climb trigger then decides between a place, counted in the manager's winPos, and a loss, while
 * looseMethod forces the loss from outside. A qualifier is thrown upward, made solid again by stop
 * and set dancing by DanceMethod.
 */
using Engine;

/// A bot's finale: it always pushes up the last slope; the "climb" trigger at the top gives it
/// the next free place, or the loss when every place is taken.
public sealed class enemyforce : Behaviour
{
    public Animator aIAnim = null!;
    public RigidBody rb = null!;
    public Collider? myColls;
    public Node smokeEffect = null!;
    public float force = 4.5f;
    public bool dontMove;
    public bool loose;

    protected override void OnCreated()
    {
        rb = GetComponent<RigidBody>()!;
        aIAnim = Transform.GetChild(0).GetComponent<Animator>()!;
    }

    protected override void OnStart()
    {
        aIAnim.SetBool("run", true);
        smokeEffect = Transform.GetChild(1).Node;
        smokeEffect.SetActive(true);
        rb.IsKinematic = false;
        canvasmanager.Instance!.crownPos!.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        if (!dontMove) rb.AddForce(Vector3.forward * force, ForceKind.Impulse);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("climb") || !CompareTag("AI") || loose) return;
        var manager = gamemanager.Instance!;
        // There is one place fewer than runners: with four listed, winPos 0 to 2 still qualifies
        // and 3 loses.
        if (manager.winPos >= manager.playerList.Count - 1)
        {
            rb.Velocity = Vector3.zero;
            myColls!.IsTrigger = false;
            dontMove = true;
            aIAnim.SetBool("loose", true);
            manager.playerList.Remove(Transform);
            return;
        }
        manager.winPos++;
        Log.Info(Name + " got " + manager.winPos + " place");
        // Without the AI tag the check at the top rejects further climb triggers, so the bot
        // cannot take a second place.
        Node.Tag = "Untagged";
        // As a trigger the bot is not blocked by colliders during the throw.
        myColls!.IsTrigger = true;
        dontMove = true;
        if (smokeEffect) smokeEffect.SetActive(false);
        aIAnim.SetBool("climb", true);
        // Clearing the slope's speed first leaves the throw to the impulse alone.
        rb.Velocity = Vector3.zero;
        rb.AngularVelocity = Vector3.zero;
        rb.AddForce(new Vector3(0f, 1f, 0.09f) * 15f, ForceKind.Impulse);
        CallLater(nameof(stop), 1.8f);
        CallLater(nameof(DanceMethod), 3.1f);
    }

    public void stop() => myColls!.IsTrigger = false;

    public void DanceMethod() => aIAnim.SetBool("dance", true);

    /// Eliminates the bot (the player's qualification asks for the last-ranked one).
    public void looseMethod()
    {
        // Keeps a later climb trigger from granting a place.
        loose = true;
        rb.Velocity = Vector3.zero;
        myColls!.IsTrigger = false;
        dontMove = true;
        aIAnim.SetBool("loose", true);
    }
}
