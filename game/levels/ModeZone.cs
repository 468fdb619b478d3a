using Engine;

/// A zone of the track that switches the runners who enter it into a movement mode and back
/// out when they leave it, also when a hit sends them back behind it.
internal sealed class ModeZone : Behaviour
{
    public SectionKind kind;

    protected override void OnTriggerEntered(Collider other)
    {
        // A runner's body collider crosses the zone too; the root collider alone counts.
        var player = other.Node.GetComponent<playerScript>();
        if (player) Enter(player!);
        var bot = other.Node.GetComponent<enemyscript>();
        if (bot) Enter(bot!);
    }

    protected override void OnTriggerExited(Collider other)
    {
        var player = other.Node.GetComponent<playerScript>();
        if (player) Exit(player!);
        var bot = other.Node.GetComponent<enemyscript>();
        if (bot) Exit(bot!);
    }

    private void Enter(playerScript runner)
    {
        switch (kind)
        {
            case SectionKind.Crawl: runner.CrawlEnter(); break;
            case SectionKind.Ladder: runner.LadderStart(); break;
            case SectionKind.Crouch: runner.CrouchStartMethod(); break;
            case SectionKind.Slow: runner.SlowDown(); break;
            case SectionKind.Jump:
                runner.JumpMethod();
                runner.JumpStartAnim();
                break;
        }
    }

    private void Exit(playerScript runner)
    {
        switch (kind)
        {
            case SectionKind.Crawl: runner.CrawlExit(); break;
            case SectionKind.Ladder: runner.LadderExit(); break;
            case SectionKind.Crouch: runner.CrouchEndMethod(); break;
            case SectionKind.Slow: runner.SpeedUp(); break;
            case SectionKind.Jump:
                runner.JumpExitMethod();
                runner.JumpEndAnim();
                break;
        }
    }

    private void Enter(enemyscript runner)
    {
        switch (kind)
        {
            case SectionKind.Crawl: runner.CrawlMethodStart(); break;
            case SectionKind.Ladder: runner.LadderStart(); break;
            case SectionKind.Crouch: runner.CrouchStartMethod(); break;
            case SectionKind.Slow: runner.SlowDown(); break;
            case SectionKind.Jump:
                runner.JumpMethod();
                runner.JumpStartAnim();
                break;
        }
    }

    private void Exit(enemyscript runner)
    {
        switch (kind)
        {
            case SectionKind.Crawl: runner.CrawlMethodEnd(); break;
            case SectionKind.Ladder: runner.LadderExit(); break;
            case SectionKind.Crouch: runner.CrouchEndMethod(); break;
            case SectionKind.Slow: runner.DisableSlow(); break;
            case SectionKind.Jump:
                runner.JumpExitMethod();
                runner.JumpEndAnim();
                break;
        }
    }
}
