/*
 * Turns pointer input into movement by switching a SplineFollower on while the pointer is held and
 * off on release, and reports progress as a distance. OnFrame runs a fixed sequence: mode
 * animations, the end of the race, the manager's global stop, the knock-back, then normal running.
 * Triggers and LaserMethod interrupt it by setting dontMove and hit, and start Respawn, which
 * clears both after moving the runner to respawnCount. The mode flags are shared with the zone
 * methods in the other part of the class, so a new mode has to be handled in ModeInput and Hit as
 * well as in its own methods.
 */
using Engine;
using Platform.Splines;

/// The player's runner: runs along its spline while the finger is held, switches movement modes
/// in the level's zones, loses a life and goes back to its checkpoint when an obstacle hits it.
public sealed partial class playerScript : Behaviour
{
    public const float baseMaxSpeed = 10f;

    public SplineFollower splineFollower = null!;
    public Animator playerAnim = null!;
    public RigidBody rb = null!;
    public Node smokeEffect = null!;
    public float currentMaxSpeed = baseMaxSpeed;
    public float trackDistance;
    public bool dontMove;
    public bool pushBack;
    public bool hit;
    public double respawnCount;
    public string? countname;
    public bool endgame;
    public bool swim;
    public bool crouch;
    public bool jump;
    public bool crawl;
    public bool ladder;
    public float orgOffset = 6.02f;
    /// <summary>
    /// The follower's vertical offset while swimming, 0.5 below orgOffset.
    /// </summary>
    public float changeOffset = 5.52f;

    private float distanceTraveled;

    /// <summary>
    /// Starts with a handler that does nothing, so the setter can raise it without a null test when
    /// nobody has subscribed.
    /// </summary>
    public event Action<float> distanceTraveledChanged = Ignore;

    /// <summary>
    /// Setting it raises the event even if the value is unchanged, so listeners are called on each
    /// frame of running and should stay cheap.
    /// </summary>
    public float DistanceTraveled
    {
        get => distanceTraveled;
        set
        {
            distanceTraveled = value;
            distanceTraveledChanged(value);
        }
    }

    protected override void OnCreated()
    {
        rb = GetComponent<RigidBody>()!;
        splineFollower = GetComponent<SplineFollower>()!;
        // The runner stands still until OnFrame first sees the pointer held in a started race.
        splineFollower.Enabled = false;
        DistanceTraveled = 0f;
        // Length of the whole spline, measured once; multiplying it by the follower's percent
        // gives the distance run.
        trackDistance = (float)splineFollower.CalculateLength(0.0, 1.0);
        playerAnim = Transform.GetChild(0).GetComponent<Animator>()!;
        smokeEffect = Transform.GetChild(1).Node;
        smokeEffect.SetActive(false);
    }

    protected override void OnFrame()
    {
        var held = Input.PointerHeld;
        var pressed = Input.PointerDown;
        var released = Input.PointerUp;
        // Comes before the returns below, so poses still answer the pointer while dontMove is set
        // or the race has not started.
        ModeInput(held, pressed, released);

        var manager = gamemanager.Instance!;
        // Acts on the frame after the check below has set endgame. That check sets it again for as
        // long as its condition holds, so the stop is renewed on the following frames.
        if (endgame)
        {
            manager.dontmove = true;
            dontMove = true;
            playerAnim.SetBool("loose", true);
            endgame = false;
            manager.aS!.Enabled = true;
        }
        // Once qualified in the finale the race is won, however many rivals qualify after.
        if (!manager.rotate && (GameData.CurrentLives < 0 || manager.winPos >= manager.Particpants!.ChildCount - 2))
        {
            var ui = canvasmanager.Instance!;
            ui.failPanel.SetActive(true);
            ui.uIPanel.SetActive(false);
            endgame = true;
            splineFollower.Enabled = false;
            smokeEffect.SetActive(false);
            return;
        }
        if (!manager.gameStart) return;
        if (manager.dontmove)
        {
            smokeEffect.SetActive(false);
            playerAnim.SetBool("run", false);
            splineFollower.Enabled = false;
            return;
        }
        // Must stand before the dontMove test, because SlowDown sets both flags and the release
        // would otherwise go unnoticed. Clearing pushBack keeps it to one KnockBack per slow-down.
        if (pushBack && released)
        {
            playerAnim.SetBool("die", true);
            rb.AddForce(Vector3.back * 15f, ForceKind.Impulse);
            Log.Info("Died!!");
            pushBack = false;
            StartRoutine(KnockBack());
        }
        // Leaves the follower as it is: JumpMethod and SlowDown depend on it to keep moving
        // without input.
        if (dontMove) return;
        if (released)
        {
            smokeEffect.SetActive(false);
            splineFollower.Enabled = false;
            playerAnim.SetBool("run", false);
            return;
        }
        if (!held) return;
        smokeEffect.SetActive(!(crawl || ladder || swim));
        splineFollower.Enabled = true;
        // On a track 200 long, a percent of 0.25 reports 50.
        DistanceTraveled = trackDistance * (float)splineFollower.ClampedPercent;
        playerAnim.SetBool("run", true);
    }

    private void ModeInput(bool held, bool pressed, bool released)
    {
        if (swim)
        {
            if (pressed) playerAnim.SetBool("stay", false);
            else if (released) playerAnim.SetBool("stay", true);
        }
        if (crouch)
        {
            if (held) playerAnim.SetBool("crouch", false);
            else if (released) playerAnim.SetBool("crouch", true);
        }
        // Crawling and climbing have no resting pose here: disabling the animator on release
        // freezes the current one. That is why Hit enables it again before playing its own
        // animation.
        if (crawl)
        {
            if (held) playerAnim.Enabled = true;
            else if (released) playerAnim.Enabled = false;
        }
        // Clears the parameter on each frame off the ladder, so LadderExit only has to reset the
        // flag.
        if (!ladder)
        {
            playerAnim.SetBool("ladder", false);
        }
        else if (pressed)
        {
            playerAnim.Enabled = true;
            smokeEffect.SetActive(false);
        }
        else if (released)
        {
            playerAnim.Enabled = false;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (gamemanager.Instance!.dontmove) return;
        // hit stays set until Respawn has finished, so overlapping obstacles cost a single life.
        if (other.CompareTag("enemy") && !hit) Hit(other.Name);
        if (other.CompareTag("swim"))
        {
            swim = true;
            playerAnim.SetBool("swim", true);
            splineFollower.FollowSpeed = 0.5f * currentMaxSpeed;
            SetOffsetHeight(changeOffset);
        }
        if (other.CompareTag("run"))
        {
            swim = false;
            playerAnim.SetBool("swim", false);
            splineFollower.FollowSpeed = currentMaxSpeed;
            SetOffsetHeight(orgOffset);
        }
    }

    /// <summary>
    /// Ends ladder, crawl and crouch first, since their zone exits may not be reached after the
    /// runner is moved, then picks the animation. swim stays set because both the choice below and
    /// Respawn need it.
    /// </summary>
    private void Hit(string obstacleName)
    {
        AppHost.Vibrator.Vibrate();
        canvasmanager.Instance!.aS!.Enabled = true;
        smokeEffect.SetActive(false);
        if (ladder)
        {
            playerAnim.Enabled = true;
            Log.Info("ladderGotHit");
            playerAnim.SetBool("ladder", false);
            playerAnim.SetBool("ladderdie", true);
            splineFollower.FollowSpeed = currentMaxSpeed;
            splineFollower.Motion.ApplyYaw = true;
            ladder = false;
        }
        if (crawl)
        {
            crawl = false;
            playerAnim.Enabled = true;
            playerAnim.SetBool("crawl", false);
            playerAnim.SetBool("push", true);
            splineFollower.FollowSpeed = currentMaxSpeed;
        }
        if (crouch)
        {
            crouch = false;
            playerAnim.SetBool("crouch", false);
            playerAnim.SetBool("restart", true);
            playerAnim.SetBool("up", false);
        }
        hit = true;
        if (jump)
        {
            playerAnim.SetBool("push", true);
            playerAnim.SetBool("jump", false);
            splineFollower.FollowSpeed = currentMaxSpeed;
        }
        else
        {
            playerAnim.SetBool(swim ? "die" : "push", true);
        }
        dontMove = true;
        countname = obstacleName;
        // The obstacle's name is the key to the checkpoint, so renaming an obstacle in a level can
        // change where the runner returns.
        respawnCount = gamemanager.Instance!.RespawnPercent(countname);
        splineFollower.Enabled = false;
        StartRoutine(Respawn());
        // The setter tells its subscribers at once; OnFrame finds a count below zero on its next
        // pass.
        GameData.CurrentLives = GameData.CurrentLives - 1;
    }

    /// Called by the level when a laser catches the runner: back to the checkpoint, no life lost.
    public void LaserMethod(Node laserObject)
    {
        dontMove = true;
        smokeEffect.SetActive(false);
        // Keeps enemy triggers from calling Hit, and so from taking a life, until Respawn clears
        // it.
        hit = true;
        playerAnim.SetBool("push", true);
        playerAnim.SetBool("ladder", false);
        countname = laserObject.Name;
        respawnCount = gamemanager.Instance!.RespawnPercent(countname);
        splineFollower.Enabled = false;
        StartRoutine(Respawn());
        ladder = false;
    }

    private void SetOffsetHeight(float height)
    {
        var motion = splineFollower.Motion;
        // Offset is replaced as a whole, so x is carried over and only the height changes.
        motion.Offset = new Vector2(motion.Offset.x, height);
    }

    private static void Ignore(float distance)
    {
    }
}
