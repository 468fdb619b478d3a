/*
 * Creates the configured leaderboards on demand and drives their automatic score posts.
 * GetLeaderboards builds the list when initialisation, a login or a caller asks for it, and hands
 * out that same list until DropLeaderboards empties it on logout or a profile change. OnFrame
 * builds nothing and walks only the boards that exist. Since the list is shared live, work that
 * spans several replies has to copy it first.
 */
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// The leaderboards over backend player statistics: builds the boards while logged in and, each
/// frame while connected, lets every board the score source allows post its score (throttled by
/// the board). Without a score source no board is built.
[Configurable(typeof(LeaderboardsConfig))]
[DependsOnModules(typeof(ICloudAuthentication))]
public sealed class PlayfabLeaderboardManager : BehaviourModule, ICloudLeaderboards
{
    private readonly List<ILeaderboard> _leaderboards = new();
    private ICloudAuthentication? _auth;
    private LeaderboardsConfig? _config;

    public IEnumerable<ILeaderboard> GetLeaderboards()
    {
        // In each of these cases the list is returned as it is, possibly empty. The count test
        // keeps boards from being added twice; if nothing could be built, the next call tries
        // again.
        if (!EngineObject.IsPresent(_auth) || !_auth!.LoggedIn || _leaderboards.Count > 0 || _config == null) return _leaderboards;
        var scores = _config.scoresHandler is null ? null : _config.scoresHandler.Value;
        if (!scores)
        {
            LogError("PLAYFAB: Leaderboards need a ScoresHandler; none is linked");
            return _leaderboards;
        }
        foreach (var link in _config.leaderboards)
        {
            var board = link is null ? null : link.Value;
            if (!board) continue;
            var score = scores!.GetScoreForLeaderboard(board!.id);
            // A null score function leaves the board out, so the score source can opt out of
            // single boards.
            if (score == null) continue;
            _leaderboards.Add(new PlayfabLeaderboard(board, App.Net, score) { LogsEnabled = _config.enableDebugLog });
        }
        return _leaderboards;
    }

    /// Posts every board now, then fetches every player entry; rejects with the first failure.
    public IPromise ForcePostAllScores()
    {
        // A copy, because the replies come later and a logout or profile change may have emptied
        // the shared list by then.
        var boards = GetLeaderboards().ToList();
        var result = Promise.Create();
        Promise.All(boards.Select(board => board.PostScore()).ToList())
            .Done(() => Promise.All(boards.Select(board => board.FetchPlayerEntry()).ToList())
                .Done(result.Resolve)
                .Catch(e => result.Reject(e)))
            .Catch(e => result.Reject(e));
        return result;
    }

    protected override void OnInit()
    {
        base.OnInit();
        _auth = App.GetModule<ICloudAuthentication>();
        _config = GetModuleConfig<LeaderboardsConfig>();
        if (!EngineObject.IsPresent(_auth)) return;
        _auth!.OnLogin += Auth_OnLogin;
        _auth.OnLogout += DropLeaderboards;
        _auth.OnProfileChanged += Auth_OnProfileChanged;
        // The login may have happened before the subscription above, and its event would then have
        // been missed.
        if (_auth.LoggedIn) GetLeaderboards();
    }

    protected override void OnFrame()
    {
        if (!Initialized || !EngineObject.IsPresent(_auth) || !_auth!.Connected.Value || _config == null) return;
        var link = _config.scoresHandler;
        if (link is null || !link.HasValue) return;
        var scores = link.Value;
        if (!scores) return;
        // Counting by index tolerates a list that changes during a call in the loop; a foreach
        // would throw on its next step.
        for (var i = 0; i < _leaderboards.Count; i++)
        {
            var board = _leaderboards[i];
            if (scores!.CanPostScore(board.GetId())) board.TryPostScore();
        }
    }

    protected override void OnDestroyed()
    {
        if (!EngineObject.IsPresent(_auth)) return;
        _auth!.OnLogin -= Auth_OnLogin;
        _auth.OnLogout -= DropLeaderboards;
        _auth.OnProfileChanged -= Auth_OnProfileChanged;
    }

    private void Auth_OnLogin() => GetLeaderboards();

    /// <summary>
    /// A board holds the player's entry and last posted score, so it is discarded rather than
    /// updated in place.
    /// </summary>
    private void Auth_OnProfileChanged(ICloudProfile profile) => DropLeaderboards();

    /// Built again on the next login or request; their entries go back to the pools.
    private void DropLeaderboards()
    {
        foreach (var board in _leaderboards)
        {
            // Must come before the list is cleared, while the boards can still be reached. Release
            // is not part of ILeaderboard, hence the type test.
            if (board is PlayfabLeaderboard own) own.Release();
        }
        _leaderboards.Clear();
    }

    private void LogError(string message)
    {
        if (_config != null && _config.enableDebugLog) Engine.Log.Error(message);
    }
}
