/*
 * Runs one bot from a set of flags checked each frame. In OnFrame a freeze, the end of the race, a
 * missing start signal and a respawn wait can each stop it, in that order; after them a ray ahead
 * decides between waiting and running on. Triggers change the swim mode or report a hit, for which
 * Hit sets the animations, looks up the checkpoint and starts Respawn. The spline follower does
 * the moving, so stopping the bot means disabling it.
 */
using Engine;
using Platform.Splines;

/// A bot runner: runs along its own spline once the race starts, waits in front of obstacles it
/// sees ahead, and goes back to its checkpoint when one hits it anyway.
public sealed partial class enemyscript : Behaviour
{
    public const float baseMaxSpeed = 10f;
    private const float LookAhead = 4f;

    public SplineFollower sF = null!;
    public Animator aiAnim = null!;
    public Transform? rayPos;
    public RigidBody rb = null!;
    public Node smokeEffect = null!;
    /// <summary>
    /// SetupSpeed in the race manager replaces this before the countdown; at level 15 it is 10 +
    /// 0.5 * 10 * 0.5 = 12.5.
    /// </summary>
    public float currentMaxSpeed = baseMaxSpeed;
    public bool start;
    public bool wait;
    public bool hit;
    public bool dontMove;
    public bool over;
    public bool loose;
    public double respawnCount;
    public string? countname;
    public bool swim;
    public bool crouch;
    public bool jump;
    public bool ladder;
    public bool crawl;
    public float orgOffset = 6.02f;
    public float startOffset = 5.52f;

    protected override void OnStart()
    {
        // The list is shared by the bots, so the drawn entry is removed to keep another bot from
        // drawing it. Once the list is empty, a bot keeps its own name.
        var names = gamemanager.Instance!.randomNames;
        if (names.Count > 0)
        {
            var index = Rand.Range(0, names.Count);
            Node.Name = names[index];
            names.RemoveAt(index);
        }
        aiAnim = Transform.GetChild(0).GetComponent<Animator>()!;
        sF = GetComponent<SplineFollower>()!;
        sF.Enabled = false;
        smokeEffect = Transform.GetChild(1).Node;
        smokeEffect.SetActive(false);
        rb = GetComponent<RigidBody>()!;
    }

    protected override void OnFrame()
    {
        if (dontMove)
        {
            // A jump also sets dontMove but needs the follower to carry the bot forward.
            if (!jump) sF.Enabled = false;
            return;
        }
        if (over) return;
        var manager = gamemanager.Instance!;
        if (manager.winPos >= manager.playerList.Count - 1 || loose)
        {
            // Makes the losing steps run once, since later frames return at the check above.
            over = true;
            sF.Enabled = false;
            smokeEffect.SetActive(false);
            aiAnim.SetBool("loose", true);
            return;
        }
        if (!manager.gameStart) return;
        if (!start)
        {
            start = true;
            sF.Enabled = true;
            aiAnim.SetBool("run", false);
        }
        if (wait) return;
        if (Physics.RayCast(rayPos!.Position, Transform.Forward, out var ahead, LookAhead))
        {
            // Anything within 4 units skips RunOn, but only an enemy halts the bot; before other
            // colliders it keeps its current state.
            if (ahead.Collider.CompareTag("enemy")) WaitBeforeObstacle();
            return;
        }
        RunOn();
    }

    private void WaitBeforeObstacle()
    {
        if (crouch) aiAnim.SetBool("crouch", true);
        // Swimming has its own idle pose. On a ladder or in a crawl the animator is frozen
        // instead, and RunOn enables it again.
        if (swim) aiAnim.SetBool("stay", true);
        else if (ladder || crawl) aiAnim.Enabled = false;
        else aiAnim.SetBool("run", false);
        smokeEffect.SetActive(false);
        sF.Enabled = false;
    }

    private void RunOn()
    {
        if (crouch) aiAnim.SetBool("crouch", false);
        if (swim)
        {
            aiAnim.SetBool("stay", false);
        }
        else if (ladder || crawl)
        {
            aiAnim.Enabled = true;
        }
        else
        {
            aiAnim.SetBool("up", false);
            aiAnim.SetBool("run", true);
        }
        sF.Enabled = true;
        smokeEffect.SetActive(!(crawl || ladder));
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // hit stays set until Respawn ends, so touching another obstacle meanwhile does not start
        // a second routine.
        if (other.CompareTag("enemy") && !hit) Hit(other.Name);
        if (other.CompareTag("swim"))
        {
            swim = true;
            aiAnim.SetBool("swim", true);
            // At a currentMaxSpeed of 10 the bot swims at 5, with its spline offset lowered from
            // 6.02 to 5.52 by default, until a run trigger.
            sF.FollowSpeed = 0.5f * currentMaxSpeed;
            SetOffsetHeight(startOffset);
        }
        if (other.CompareTag("run"))
        {
            swim = false;
            aiAnim.SetBool("swim", false);
            sF.FollowSpeed = currentMaxSpeed;
            SetOffsetHeight(orgOffset);
        }
    }

    private void Hit(string obstacleName)
    {
        wait = true;
        dontMove = true;
        aiAnim.SetBool("run", false);
        smokeEffect.SetActive(false);
        hit = true;
        // Ladder and crawl end before the chain below, so a bot that is not also jumping, swimming
        // or crouching reaches the last arm and gets die as well. Respawn clears these animation
        // flags together.
        if (ladder)
        {
            aiAnim.Enabled = true;
            aiAnim.SetBool("ladder", false);
            aiAnim.SetBool("ladderdie", true);
            sF.FollowSpeed = currentMaxSpeed;
            sF.Motion.ApplyYaw = true;
            ladder = false;
        }
        if (crawl)
        {
            crawl = false;
            aiAnim.Enabled = true;
            aiAnim.SetBool("crawl", false);
            aiAnim.SetBool("push", true);
        }
        if (jump)
        {
            aiAnim.SetBool("push", true);
            aiAnim.SetBool("jump", false);
            sF.FollowSpeed = 0.99f * currentMaxSpeed;
        }
        else if (swim)
        {
            // swim stays set so that Respawn takes its swim branch.
            aiAnim.SetBool("die", true);
        }
        else if (crouch)
        {
            aiAnim.SetBool("restart", true);
            aiAnim.SetBool("run", false);
            aiAnim.SetBool("push", false);
            crouch = false;
        }
        else
        {
            aiAnim.SetBool("die", true);
        }
        countname = obstacleName;
        // An obstacle named "3" reads respawnPos[2]; a name outside the table gives 0, the start
        // of the spline.
        respawnCount = gamemanager.Instance!.RespawnPercent(countname);
        // Needed here because OnFrame leaves the follower running while jump is set.
        sF.Enabled = false;
        StartRoutine(Respawn());
    }

    /// Called by the level when a laser catches the bot: back to the checkpoint after 2 s.
    public void LaserMethod(Node laserObject)
    {
        smokeEffect.SetActive(false);
        hit = true;
        aiAnim.SetBool("die", true);
        countname = laserObject.Name;
        respawnCount = gamemanager.Instance!.RespawnPercent(countname);
        sF.Enabled = false;
        StartRoutine(Respawn());
    }

    private void SetOffsetHeight(float height)
    {
        var motion = sF.Motion;
        // Offset is assigned whole, so x is carried over to keep the sideways position.
        motion.Offset = new Vector2(motion.Offset.x, height);
    }
}
