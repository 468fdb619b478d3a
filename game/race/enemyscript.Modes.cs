/*
 * Switches the bot between movement modes by changing its mode flag, its animator and its spline
 * follower. OnFrame and Hit read those flags, so each start call needs its matching end call.
 * Speeds are fractions of currentMaxSpeed. Respawn completes a hit: it waits, resets the
 * animation, returns the bot to its checkpoint and releases the flags that held it.
 */
using System.Collections;
using Engine;

/// The movement-mode operations the level's zones call, and the routines after a hit.
public sealed partial class enemyscript
{
    public void LadderStart()
    {
        ladder = true;
        // The follower stops steering yaw on the ladder; LadderExit or a hit gives it back.
        sF.Motion.ApplyYaw = false;
        aiAnim.SetBool("ladder", true);
    }

    public void LadderExit()
    {
        aiAnim.Enabled = true;
        ladder = false;
        aiAnim.SetBool("up", true);
        aiAnim.SetBool("ladderdie", false);
        aiAnim.SetBool("ladder", false);
        sF.FollowSpeed = currentMaxSpeed;
        sF.Motion.ApplyYaw = true;
    }

    public void SlowDown()
    {
        aiAnim.Speed = 1.5f;
        // At a currentMaxSpeed of 10 this gives 4, and DisableSlow then returns to 9.9.
        sF.FollowSpeed = 0.4f * currentMaxSpeed;
    }

    public void DisableSlow()
    {
        aiAnim.Speed = 1f;
        sF.FollowSpeed = 0.99f * currentMaxSpeed;
    }

    public void CrouchStartMethod()
    {
        aiAnim.SetBool("restart", false);
        crouch = true;
    }

    public void CrouchEndMethod()
    {
        aiAnim.SetBool("restart", true);
        crouch = false;
    }

    public void CrawlMethodStart()
    {
        aiAnim.SetBool("crawl", true);
        smokeEffect.SetActive(false);
        crawl = true;
        sF.FollowSpeed = 0.4f * currentMaxSpeed;
    }

    public void CrawlMethodEnd()
    {
        aiAnim.SetBool("crawl", false);
        smokeEffect.SetActive(false);
        crawl = false;
        sF.FollowSpeed = currentMaxSpeed;
    }

    public void JumpMethod()
    {
        rb.AddForce(Vector3.up * 15f, ForceKind.Impulse);
        sF.FollowSpeed = 0.72f * currentMaxSpeed;
        sF.Enabled = true;
        // dontMove makes OnFrame return early, while jump keeps it from switching off the follower
        // there, so the bot still advances along the spline in the air.
        dontMove = true;
        jump = true;
    }

    public void JumpExitMethod()
    {
        sF.FollowSpeed = 0.99f * currentMaxSpeed;
        // With dontMove cleared, OnFrame turns the follower on again once it reaches RunOn.
        sF.Enabled = false;
        dontMove = false;
        jump = false;
    }

    public void JumpStartAnim()
    {
        aiAnim.SetBool("jump", true);
        smokeEffect.SetActive(false);
    }

    public void JumpEndAnim()
    {
        aiAnim.SetBool("jump", false);
        aiAnim.SetBool("run", false);
    }

    /// A short random stop: slow for 0.5 to 1.5 s of game time, then on again.
    public void RandomStop()
    {
        SlowDown();
        StartRoutine(StopAWhile());
    }

    private IEnumerator StopAWhile()
    {
        yield return new WaitSeconds(Rand.Range(0.5f, 1.5f));
        DisableSlow();
    }

    private IEnumerator Respawn()
    {
        yield return new WaitSeconds(2f);
        // Ends swimming without the run trigger that otherwise does so, which is why height and
        // speed are restored here too.
        if (swim)
        {
            SetOffsetHeight(orgOffset);
            sF.FollowSpeed = currentMaxSpeed;
            aiAnim.SetBool("die", false);
            aiAnim.SetBool("run", false);
            aiAnim.SetBool("swim", false);
            swim = false;
            sF.Enabled = true;
        }
        else if (crouch)
        {
            crouch = false;
            aiAnim.SetBool("restart", true);
            aiAnim.SetBool("run", false);
            aiAnim.SetBool("push", false);
        }
        else
        {
            aiAnim.SetBool("ladderdie", false);
            aiAnim.SetBool("run", false);
            aiAnim.SetBool("push", false);
            aiAnim.SetBool("die", false);
        }
        Transform.Position = sF.EvaluatePosition(respawnCount);
        // The follower must move along with the body, or it would resume from its old percent.
        sF.SetPercent(respawnCount);
        Log.Info(countname);
        // Releasing these lets OnFrame drive the bot again and OnTriggerEntered accept the next
        // hit.
        dontMove = false;
        hit = false;
        wait = false;
    }
}
