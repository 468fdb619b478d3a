/*
 * Pushes the runner through the finale with physics: while the pointer is held, each fixed step
 * adds a forward impulse until a trigger tagged climb is entered. That trigger compares
 * gamemanager's winPos with the size of playerList, then either leaves the runner in its loose
 * pose or counts it in, launches it in slow motion and calls Winmethod. The local dontMove and the
 * manager's dontmove both stop the pushing. OnCreated must have found the components before the
 * other callbacks use them.
 */
using System.Collections;
using Engine;

/// The player's finale: off the spline, the runner pushes itself up the last slope while the
/// finger is held; the "climb" trigger at the top decides whether it qualifies.
public sealed class playerForce : Behaviour
{
    public RigidBody rb = null!;
    public Animator playerAnim = null!;
    public Collider myColls = null!;
    public Node smokeEffect = null!;
    public float force = 4.5f;
    public bool dontMove;
    public bool over;

    protected override void OnCreated()
    {
        rb = GetComponent<RigidBody>()!;
        // The lookups go by child order: the first child carries the animator and has the collider
        // on its own first child, the second is the smoke. Reordering them breaks this.
        var body = Transform.GetChild(0);
        playerAnim = body.GetComponent<Animator>()!;
        myColls = body.GetChild(0).GetComponent<Collider>()!;
        smokeEffect = Transform.GetChild(1).Node;
        smokeEffect.SetActive(false);
    }

    protected override void OnStart()
    {
        rb.IsKinematic = false;
        canvasmanager.Instance!.crownPos!.SetActive(false);
    }

    protected override void OnFrame()
    {
        var manager = gamemanager.Instance!;
        // With 5 entries in playerList this stops the runner once winPos reaches 5; over keeps it
        // to a single pass.
        if (manager.winPos > manager.playerList.Count - 1 && !over)
        {
            over = true;
            dontMove = true;
        }
    }

    protected override void OnFixedStep()
    {
        if (dontMove || gamemanager.Instance!.dontmove)
        {
            smokeEffect.SetActive(false);
            return;
        }
        if (Input.PointerDown) playerAnim.SetBool("run", true);
        if (Input.PointerHeld && !rb.IsKinematic)
        {
            Log.Info("Working!!");
            // The impulse is added again on each step, so speed builds up for as long as the
            // pointer is held; the release below drops it to zero at once.
            rb.AddForce(Vector3.forward * force, ForceKind.Impulse);
            smokeEffect.SetActive(true);
        }
        if (Input.PointerUp && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.zero;
            playerAnim.SetBool("run", false);
            smokeEffect.SetActive(false);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag("climb") || !CompareTag("Player")) return;
        var manager = gamemanager.Instance!;
        // winPos still excludes this runner: with 5 entries, 0 to 3 let it through and 4 turns it
        // away.
        if (manager.winPos >= manager.playerList.Count - 1)
        {
            rb.Velocity = Vector3.zero;
            myColls.IsTrigger = false;
            dontMove = true;
            playerAnim.SetBool("loose", true);
            return;
        }
        var ui = canvasmanager.Instance!;
        ui.EliminatedTextMethod();
        ui.uIPanel.SetActive(false);
        manager.winPos++;
        Log.Info(Name + "got" + manager.winPos);
        // Without the Player tag the check at the top fails, so touching the trigger again cannot
        // count the runner twice.
        Node.Tag = "Untagged";
        myColls.IsTrigger = true;
        dontMove = true;
        smokeEffect.SetActive(false);
        // playerScript.OnFrame skips its fail check while rotate is set.
        manager.rotate = true;
        playerAnim.SetBool("climb", true);
        // Old motion is cleared first so the launch does not depend on the arrival speed; the
        // impulse is 15 up and 2.1 forward.
        rb.Velocity = Vector3.zero;
        rb.AngularVelocity = Vector3.zero;
        rb.AddForce(new Vector3(0f, 1f, 0.14f) * 15f, ForceKind.Impulse);
        Time.TimeScale = 0.5f;
        StartRoutine(SlowMotion());
        manager.Winmethod();
        CallLater(nameof(DanceMethod), 3.1f);
    }

    private IEnumerator SlowMotion()
    {
        yield return new WaitSeconds(1.8f);
        Time.TimeScale = 1f;
        myColls.IsTrigger = false;
    }

    public void DanceMethod() => playerAnim.SetBool("dance", true);
}
