using Backend.Local;
using Engine;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

/// The cloud rig with a leaderboards module over the given boards, a score source and a value icon.
internal sealed class LeaderboardRig : IDisposable
{
    /// Without login, every login of the device fails until the test clears the transport's faults.
    public LeaderboardRig(bool login, params PlayfabLeaderboardConfig[] boards) : this(login, true, boards)
    {
    }

    /// clientStatistics: whether the title lets clients post statistics, as this application's does.
    public LeaderboardRig(bool login, bool clientStatistics, params PlayfabLeaderboardConfig[] boards)
    {
        Rig = new CloudRig(options: o => o.TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = clientStatistics });
        if (!login) Rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID");
        Auth = login ? Rig.LoggedIn() : Rig.StartAuth();
        Rig.World.Resources.Register("Icons/Star", Icon);
        Rig.World.Resources.Register("Scores", Scores);
        var config = new LeaderboardsConfig { enableDebugLog = true, scoresHandler = Link.Create<ScoresHandlerLink>("Scores") };
        foreach (var board in boards)
        {
            Rig.World.Resources.Register("Boards/" + board.id, board);
            config.leaderboards.Add(Link.Create<PlayfabLeaderboardConfigLink>("Boards/" + board.id));
        }
        Module = new Node("Leaderboards").AddComponent<PlayfabLeaderboardManager>();
        Module.SetConfig(Rig.Link("Configs/LeaderboardsConfig", config));
        Rig.Start(Module);
    }

    public CloudRig Rig { get; }

    public PlayfabAuthManager Auth { get; }

    public PlayfabLeaderboardManager Module { get; }

    public ScoresDouble Scores { get; } = new();

    public Sprite Icon { get; } = new("Star");

    public ILeaderboard Board(int index = 0) => Module.GetLeaderboards().ElementAt(index);

    public static PlayfabLeaderboardConfig Config(string id, int maxResultsCount = 100, int scorePostFrequency = 60) => new()
    {
        id = id,
        titleKey = "board_" + id,
        maxResultsCount = maxResultsCount,
        scorePostFrequency = scorePostFrequency,
        valueIcon = Link.Create<SpriteLink>("Icons/Star"),
    };

    /// Waits, stepping frames, for the promise; fails the test when it does not settle.
    public Settled<T> Await<T>(IPromise<T> promise)
    {
        var settled = new Settled<T>(promise);
        Rig.StepUntil(() => settled.Done);
        return settled;
    }

    public Settled Await(IPromise promise)
    {
        var settled = new Settled(promise);
        Rig.StepUntil(() => settled.Done);
        return settled;
    }

    /// Steps whole seconds of game time until the clock reaches the time, then lets replies under way arrive.
    public void StepTo(float scaledSeconds)
    {
        while (Engine.Time.ScaledTime < scaledSeconds) Rig.Steps(1, 1f);
        Settle();
    }

    /// Frames without game time until every reply under way has arrived.
    public void Settle() => Rig.Settle(dt: 0f);

    public int Posts => Rig.Sent("UpdatePlayerStatistics");

    public void Dispose() => Rig.Dispose();
}
