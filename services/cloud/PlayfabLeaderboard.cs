/*
 * Reads one leaderboard and posts the player's score to it. A post writes the score into a single
 * reused request with SetScore, sends it through SendScore, and on success calls FetchPlayerEntry
 * to read the new standing. FetchEntries refills the list that GetPlayers exposes, so callers
 * should not hold on to rows across fetches. An error reply and an exception thrown by the client
 * call end in the same failure handler. After Release the entries belong to the pool again.
 */
using Engine;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace Ulvenca.Playfab;

/// One board over the backend statistic named by its id. Scores travel as the compressed big-number
/// form with 3 leading digits. Rows and the player's entry come from a pool; a fetch hands the
/// entries of the one before back to it (and with them their avatars).
public sealed class PlayfabLeaderboard : ILeaderboard
{
    private const int MaxResults = 100;
    /// <summary>
    /// Used both to write and to read scores, so the two directions must agree. Changing it would
    /// decode scores already on the backend with another digit count than they were written with.
    /// </summary>
    private const int ScoreDigits = 3;

    private readonly INetworkManager? _network;
    private readonly PlayfabLeaderboardConfig _config;
    private readonly UpdatePlayerStatisticsRequest _updateRequest;
    private readonly Func<BigNumber> _scoreHandler;
    private readonly List<LeaderboardPlayerEntry> _leaderboardBuffer = new();
    private readonly SimplePool<LeaderboardPlayerEntry> _leaderboardBufferEntryPool = new(() => new LeaderboardPlayerEntry());
    private LeaderboardPlayerEntry? _playerEntry;
    /// <summary>
    /// Starts as the default BigNumber, so TryPostScore sends nothing until the score differs from
    /// that default.
    /// </summary>
    private BigNumber _lastPostedScore;
    /// <summary>
    /// Starts at 0 and is compared with scaled game time. With a frequency of 60, a call at second
    /// 45 is held back (45 - 0 &lt; 60), while a board first asked at second 100 may post at once.
    /// </summary>
    private float _lastPostedScoreTime;
    /// <summary>
    /// True once the rows were fetched, false again once the player's entry was refreshed. As a
    /// successful post refreshes that entry, the rows then count as outdated. A failed fetch leaves
    /// the flag as it was.
    /// </summary>
    private bool _entriesInSync;

    public PlayfabLeaderboard(PlayfabLeaderboardConfig config, INetworkManager? network, Func<BigNumber> scoreHandler)
    {
        _config = config;
        _network = network;
        _scoreHandler = scoreHandler;
        // Built once with exactly one statistic; SetScore relies on that item being at index 0.
        _updateRequest = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = config.id }] };
    }

    public event Action OnPlayerEntryUpdated = () => { };

    public bool EntriesInSync => _entriesInSync;

    /// Whether the board writes its log lines; the module hands on its configuration's switch.
    internal bool LogsEnabled { get; init; }

    public string GetId() => _config.id;

    public string GetTitle() => _config.titleKey;

    public IEnumerable<LeaderboardPlayerEntry> GetPlayers() => _leaderboardBuffer;

    public LeaderboardPlayerEntry? GetPlayerEntry() => _playerEntry;

    public IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly)
    {
        var promise = Promise<IEnumerable<LeaderboardPlayerEntry>>.Create();
        // A configured 250 asks for 100 rows, a configured 20 asks for 20.
        var count = Math.Min(_config.maxResultsCount, MaxResults);
        var onReply = MainThread.Deliver<GetLeaderboardResult>(reply =>
        {
            // Runs only when a reply has come, so a failed fetch keeps the previous rows. The
            // entries go back before the list is cleared, while it still refers to them, and can
            // be taken again for the new rows.
            foreach (var old in _leaderboardBuffer) old.ReturnToPool();
            _leaderboardBuffer.Clear();
            if (reply.Leaderboard != null)
            {
                foreach (var entry in reply.Leaderboard) _leaderboardBuffer.Add(Fill(_leaderboardBufferEntryPool.Take(), entry));
            }
            promise.Resolve(_leaderboardBuffer);
            _entriesInSync = true;
        });
        // The first argument goes to the log, the second becomes the message of the rejection. A
        // backend error has a longer text for the log; an exception passes its message for both.
        Action<string, string> fail = (text, message) =>
        {
            LogError(string.Format("PLAYFAB: Cannot get leaderboard: {0}", text));
            promise.Reject(new Exception(message));
        };
        var onError = MainThread.Deliver<BackendError>(error => fail(error.ToString(), error.ErrorMessage));
        try
        {
            if (isFriendsOnly)
            {
                Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest
                {
                    StatisticName = _config.id, MaxResultsCount = count, IncludeFacebookFriends = true, Version = 0,
                }, onReply, onError);
            }
            else
            {
                Client.GetLeaderboard(new GetLeaderboardRequest
                {
                    StatisticName = _config.id, MaxResultsCount = count, StartPosition = 0, Version = 0,
                }, onReply, onError);
            }
        }
        catch (Exception e)
        {
            fail(e.Message, e.Message);
        }
        return promise;
    }

    public IPromise<LeaderboardPlayerEntry> FetchPlayerEntry()
    {
        var promise = Promise<LeaderboardPlayerEntry>.Create();
        Action<string, string> fail = (text, message) =>
        {
            LogError(string.Format("PLAYFAB: Cannot get player leaderboard entry: {0}", text));
            promise.Reject(new Exception(message));
        };
        try
        {
            // One row around the player is the player's own row, which is why the reply's first
            // row is used below.
            Client.GetLeaderboardAroundPlayer(
                new GetLeaderboardAroundPlayerRequest { StatisticName = _config.id, MaxResultsCount = 1, Version = 0 },
                MainThread.Deliver<GetLeaderboardAroundPlayerResult>(reply =>
                {
                    // A null or empty list rejects with an empty message and writes no log line.
                    // The previous player entry stays in place.
                    if (reply.Leaderboard is not { Count: > 0 } rows)
                    {
                        promise.Reject(new Exception(string.Empty));
                        return;
                    }
                    // The new entry is taken and filled before the old one goes back. In the other
                    // order the pool could hand out the same object, which would then be returned
                    // while still in use as the player's entry.
                    var previous = _playerEntry;
                    _playerEntry = Fill(_leaderboardBufferEntryPool.Take(), rows[0]);
                    previous?.ReturnToPool();
                    promise.Resolve(_playerEntry);
                    _entriesInSync = false;
                    OnPlayerEntryUpdated();
                }),
                MainThread.Deliver<BackendError>(error => fail(error.ToString(), error.ErrorMessage)));
        }
        catch (Exception e)
        {
            fail(e.Message, e.Message);
        }
        return promise;
    }

    /// A failed post is not repeated until the score changes again.
    public void TryPostScore()
    {
        // The interval is tested before the score is computed, which keeps most per-frame calls
        // cheap. An unchanged score does not restart the interval: after a post at second 120, a
        // score that first changes at second 185 goes out on the next call, since 65 is not below
        // 60.
        var now = Engine.Time.ScaledTime;
        if (now - _lastPostedScoreTime < _config.scorePostFrequency) return;
        var score = _scoreHandler();
        if (score == _lastPostedScore) return;
        SetScore(score);
        // Time and score are recorded before the answer arrives, so the following frames do not
        // send the same score again while the request is under way.
        _lastPostedScoreTime = now;
        _lastPostedScore = score;
        SendScore(
            () => FetchPlayerEntry(),
            (message, _) => LogError("PLAYFAB: Score post failed: " + message));
    }

    /// Resolves once the player's entry was fetched again; a refused post rejects with the error's name.
    public IPromise PostScore()
    {
        var promise = Promise.Create();
        // Skips both the interval and the unchanged-score test, and leaves the time of the last
        // automatic post alone. The score is still recorded, so TryPostScore does not send it a
        // second time.
        var score = _scoreHandler();
        SetScore(score);
        _lastPostedScore = score;
        SendScore(
            () => FetchPlayerEntry().Done(_ => promise.Resolve()).Catch(e => promise.Reject(e)),
            (message, code) =>
            {
                LogError("PLAYFAB: Score post failed: " + message);
                promise.Reject(new Exception(code));
            });
        return promise;
    }

    /// Hands every entry back to the pool; the board is not used afterwards.
    internal void Release()
    {
        // The player's entry comes from the same pool, so it is returned here too and only its
        // reference has to be dropped.
        _leaderboardBufferEntryPool.ReturnAll();
        _leaderboardBuffer.Clear();
        _playerEntry = null;
    }

    private static BackendClient Client => BackendConnection.Client;

    private void SetScore(BigNumber score) => _updateRequest.Statistics![0].Value = score.Value.ToCompressedInt(ScoreDigits);

    /// failed gets the message and the error code's name.
    private void SendScore(Action posted, Action<string, string> failed)
    {
        try
        {
            Client.UpdatePlayerStatistics(_updateRequest,
                MainThread.Deliver<UpdatePlayerStatisticsResult>(reply =>
                {
                    LogInfo("PLAYFAB: Score posted: " + SafeJson.Of(reply));
                    posted();
                }),
                MainThread.Deliver<BackendError>(error => failed(error.ErrorMessage, error.ErrorName)));
        }
        catch (Exception e)
        {
            // An exception carries no backend error name, so its message stands in for both
            // arguments, and PostScore then rejects with that message.
            failed(e.Message, e.Message);
        }
    }

    private LeaderboardPlayerEntry Fill(LeaderboardPlayerEntry entry, PlayerLeaderboardEntry source)
    {
        var url = source.Profile?.AvatarUrl;
        if (!string.IsNullOrEmpty(url) && EngineObject.IsPresent(_network)) entry.Avatar = _network!.DownloadImage(url);
        entry.ValueIcon = _config.valueIcon is null ? null : _config.valueIcon.Value;
        entry.Score = BigNumber.FromCompressedInt(source.StatValue, ScoreDigits);
        entry.DisplayName = source.DisplayName ?? "";
        // Backend positions start at 0 and shown ones at 1, so the leader's 0 becomes 1. The long
        // literal widens the sum, so it cannot overflow an int.
        entry.Position = source.Position + 1L;
        return entry;
    }

    private void LogInfo(string message)
    {
        if (LogsEnabled) Engine.Log.Info(message);
    }

    private void LogError(string message)
    {
        if (LogsEnabled) Engine.Log.Error(message);
    }
}
