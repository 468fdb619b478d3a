/*
 * Changes how the runner moves by setting mode flags, animator parameters and the follower's speed
 * together; OnFrame, ModeInput and Hit read those flags. Speeds are fractions of currentMaxSpeed
 * taken at the moment of the call, so a later change to it shows only when a method here sets the
 * speed again. Respawn and KnockBack wait out an animation, then hand control back by clearing
 * dontMove, and both use MoveTo to keep body, follower and reported distance in step.
 */
using System.Collections;
using Engine;

/// The movement-mode operations the level's zones call, and the routines after a hit.
public sealed partial class playerScript
{
    public void CrawlEnter()
    {
        crawl = true;
        playerAnim.SetBool("crawl", true);
        splineFollower.FollowSpeed = 0.4f * currentMaxSpeed;
    }

    public void CrawlExit()
    {
        crawl = false;
        playerAnim.SetBool("crawl", false);
        splineFollower.FollowSpeed = currentMaxSpeed;
    }

    public void LadderStart()
    {
        ladder = true;
        // With yaw off the runner stops turning with the spline; LadderExit and Hit switch it on
        // again.
        splineFollower.Motion.ApplyYaw = false;
        playerAnim.SetBool("ladder", true);
    }

    public void LadderExit()
    {
        ladder = false;
        Log.Info("ladderExecute");
        splineFollower.FollowSpeed = currentMaxSpeed;
        splineFollower.Motion.ApplyYaw = true;
        playerAnim.SetBool("up", true);
    }

    /// <summary>
    /// dontMove makes OnFrame return before it touches the follower, so a moving runner carries on
    /// at 0.4 of its speed, 4 when the maximum is 10. Releasing the pointer while pushBack is set
    /// starts KnockBack; SpeedUp ends that danger.
    /// </summary>
    public void SlowDown()
    {
        splineFollower.FollowSpeed = 0.4f * currentMaxSpeed;
        pushBack = true;
        playerAnim.Speed = 1.5f;
        dontMove = true;
    }

    public void SpeedUp()
    {
        playerAnim.Speed = 1f;
        pushBack = false;
        splineFollower.FollowSpeed = currentMaxSpeed;
        dontMove = false;
    }

    /// <summary>
    /// Only arms the mode: ModeInput then sets the crouch parameter on release and clears it while
    /// the pointer is held.
    /// </summary>
    public void CrouchStartMethod()
    {
        playerAnim.SetBool("restart", false);
        crouch = true;
    }

    public void CrouchEndMethod()
    {
        playerAnim.SetBool("restart", true);
        crouch = false;
    }

    public void JumpMethod()
    {
        rb.AddForce(Vector3.up * 15f, ForceKind.Impulse);
        splineFollower.FollowSpeed = 0.55f * currentMaxSpeed;
        // The follower is forced on and dontMove keeps OnFrame from turning it off, so the runner
        // crosses the jump even if the pointer is released.
        splineFollower.Enabled = true;
        jump = true;
        dontMove = true;
    }

    public void JumpExitMethod()
    {
        splineFollower.FollowSpeed = currentMaxSpeed;
        // The runner halts on landing until OnFrame sees the pointer held and enables the follower
        // again.
        splineFollower.Enabled = false;
        jump = false;
        dontMove = false;
    }

    public void JumpStartAnim()
    {
        playerAnim.SetBool("jump", true);
        smokeEffect.SetActive(false);
    }

    public void JumpEndAnim()
    {
        playerAnim.SetBool("jump", false);
        playerAnim.SetBool("run", false);
    }

    private IEnumerator Respawn()
    {
        yield return new WaitSeconds(2f);
        canvasmanager.Instance!.aS!.Enabled = false;
        // Hit leaves swim set, so the height and speed are restored here. It clears crouch itself,
        // but LaserMethod does not, which is how a laser caught while crouching reaches the second
        // branch.
        if (swim)
        {
            SetOffsetHeight(orgOffset);
            splineFollower.FollowSpeed = currentMaxSpeed;
            playerAnim.SetBool("die", false);
            playerAnim.SetBool("run", false);
            playerAnim.SetBool("swim", false);
            swim = false;
        }
        else if (crouch)
        {
            playerAnim.SetBool("restart", true);
            playerAnim.SetBool("run", false);
            playerAnim.SetBool("push", false);
            crouch = false;
        }
        else
        {
            playerAnim.Enabled = true;
            playerAnim.SetBool("run", false);
            playerAnim.SetBool("push", false);
            playerAnim.SetBool("ladderdie", false);
        }
        MoveTo(respawnCount);
        Log.Info(countname);
        // Cleared only after the move, so the obstacle just left cannot count again during the
        // wait.
        hit = false;
        dontMove = false;
    }

    private IEnumerator KnockBack()
    {
        // The follower stays off so the backward impulse from OnFrame can carry the body; dontMove
        // is still set from SlowDown.
        splineFollower.Enabled = false;
        yield return new WaitSeconds(2.3f);
        dontMove = false;
        rb.Velocity = Vector3.zero;
        splineFollower.FollowSpeed = currentMaxSpeed;
        playerAnim.Speed = 1f;
        playerAnim.SetBool("die", false);
        playerAnim.SetBool("run", false);
        // Goes back 4% of the track, for example from 0.50 to 0.46, instead of to a checkpoint.
        // The life is taken only now, after the wait, whereas Hit takes it at once.
        MoveTo(splineFollower.ClampedPercent - 0.04);
        GameData.CurrentLives = GameData.CurrentLives - 1;
    }

    private void MoveTo(double percent)
    {
        Transform.Position = splineFollower.EvaluatePosition(percent);
        splineFollower.SetPercent(percent);
        // Read after SetPercent, so listeners get the distance of the new place.
        DistanceTraveled = trackDistance * (float)splineFollower.ClampedPercent;
    }
}
