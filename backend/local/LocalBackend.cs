/*
 * Answers a call by name and always returns a TransportResponse, since whatever is thrown on the
 * way ends in Refused. A call arrives whole through Handle, or in two steps: Screen checks name
 * and ticket without a body, and its CallPass carries the player to the second Handle. Both ways
 * end in a Route, which reads the body into the request type and runs the handler bound in
 * CreateRoutes. The constructor opens the store first and builds the parts on it, so they share
 * one store, clock, session registry and set of boards.
 */
using System.Text.Json;
using Wire;
using Wire.Files;
using Wire.Models;

namespace Backend.Local;

/// The backend stand-in for one title: answers the client calls from SQLite storage, in process
/// (as an endpoint) or behind the loopback server. It routes each call to the part that answers
/// it (accounts, data, boards, cloud functions) past the screen of its ticket and body, and turns
/// what went wrong into the answer's error.
public sealed partial class LocalBackend : IBackendEndpoint, ICallScreen, IHealthCheck, IDisposable
{
    /// <summary>
    /// Shared by the parts built in the constructor, so it is opened before them and closed after
    /// the sessions.
    /// </summary>
    private readonly SqliteStore _store;
    // The database's folder, held from the store's opening until it has closed; null in memory.
    private readonly FolderLock? _held;
    private readonly SessionRegistry _sessions;
    private readonly RankBoards _ranks;
    /// <summary>
    /// One instance for both logins and links, so the two look identities up in the same directory.
    /// </summary>
    private readonly SocialDirectory _social = new();
    private readonly FailureLog _failures;
    private readonly TitleData _titleData;
    private readonly AccountAdmin _accounts;
    // A plain map: a frozen one costs its first start milliseconds of loading and sorting out its keys.
    private readonly Dictionary<string, Route> _routes;
    /// <summary>
    /// Null unless Options.DeviceClock is set; otherwise the same object as Time.
    /// </summary>
    private readonly DeviceClock? _clock;
    /// <summary>
    /// Raised with Interlocked and read with Volatile, because calls may fail on several threads at
    /// once.
    /// </summary>
    private int _failedCalls;

    public LocalBackend(LocalBackendOptions? options = null)
    {
        Options = options ?? new LocalBackendOptions();
        Random = new BackendRandom(Options.RandomSeed);
        _failures = new FailureLog(Options.Log, Options.TimeProvider);
        var path = Options.DataDirectory == null ? ":memory:" : Path.Combine(Options.DataDirectory, Options.DatabaseFileName);
        _store = Options.DataDirectory == null
            ? SqliteStore.InMemory()
            : DataFolder.Open(Options.DataDirectory, path, Options.TimeProvider.GetUtcNow(), Options.Log, out _held);
        string? titleId;
        // When this throws, the caller gets no object to dispose, so the store and then the folder
        // lock are released here; otherwise a database refused for its title would stay open and
        // its folder held.
        try
        {
            // The bound title, not Options.TitleId, goes to the logins and boards, because the
            // option may be unset while the database was kept for a title.
            titleId = DatabaseTitle.Bind(_store, Options.TitleId, path);
            _clock = Options.DeviceClock ? DeviceClock.Open(_store, Options.TimeProvider, Options.Log) : null;
        }
        catch
        {
            _store.Dispose();
            _held?.Dispose();
            throw;
        }
        // Set before the sessions, accounts and routes, which take it as they are built. The
        // failure log and the folder opening use Options.TimeProvider, because the device clock
        // needs an open store.
        Time = _clock ?? Options.TimeProvider;
        TimesAhead = new TimesAheadLog(Options.Log);
        _sessions = new SessionRegistry(_store, Time, Options.SessionLifetime, Options.ExpiredTicketsRemovedEvery, _failures, TimesAhead);
        _ranks = new RankBoards(_store);
        _titleData = new TitleData(_store);
        _accounts = new AccountAdmin(_store, _sessions, _ranks, Time);
        // Comes after the store, sessions, boards, title data and Time, because it hands them to
        // the handlers.
        _routes = CreateRoutes(titleId);
        // The built-in functions go in first, then the option's sets in list order. The list is
        // read once here, so a set added to it later is not registered.
        Functions.Register(new ServiceFunctions());
        foreach (var set in Options.FunctionSets) Functions.Register(set);
    }

    public CloudFunctionRegistry Functions { get; } = new();

    internal LocalBackendOptions Options { get; }

    internal TimeProvider Time { get; }

    internal BackendRandom Random { get; }

    internal TimesAheadLog TimesAhead { get; }

    /// Calls that failed inside the backend (a full disk, a failing database) and so kept nothing
    /// of what they would have changed.
    public int FailedCalls => Volatile.Read(ref _failedCalls);

    /// Writes waiting for the writer's turn.
    internal int QueuedWrites => _store.QueuedWrites;

    internal SqliteStore Store => _store;

    internal RankBoards Boards => _ranks;

    /// Boards held in memory.
    internal int BoardsKept => _ranks.Kept;

    /// <summary>
    /// The general body check comes first, so a body it refuses costs no ticket lookup, and gets
    /// that answer even when the call's name is unknown. Only then is the route known, and with it
    /// whether the ticketless bound applies, as for LoginWithCustomID.
    /// </summary>
    public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
    {
        try
        {
            RequestScreen.CheckBody(body);
            var route = RouteOf(call);
            if (!route.NeedsLogin) RequestScreen.CheckBody(body, RequestLimits.MaxTicketlessBodyBytes);
            // Null only for a route without login; Authenticate throws rather than return without
            // a player.
            var playerId = route.NeedsLogin ? _sessions.Authenticate(sessionTicket) : null;
            return Envelope.Ok(route.Run(playerId, body));
        }
        catch (Exception e)
        {
            return Refused(call, e);
        }
    }

    /// <summary>
    /// Null means the call may go on, with its name and player in the pass; an answer means it was
    /// refused, and the pass stays default.
    /// </summary>
    TransportResponse? ICallScreen.Screen(string call, string? sessionTicket, out CallPass pass)
    {
        pass = default;
        try
        {
            var playerId = RouteOf(call).NeedsLogin ? _sessions.Authenticate(sessionTicket) : null;
            pass = new CallPass(call, playerId);
            return null;
        }
        catch (Exception e)
        {
            return Refused(call, e);
        }
    }

    /// <summary>
    /// Does not look at the ticket again: the pass must come from a Screen that returned null. A
    /// pass without a player belongs to a ticketless route, so its body gets the smaller bound.
    /// </summary>
    TransportResponse ICallScreen.Handle(CallPass pass, ReadOnlyMemory<byte> body)
    {
        try
        {
            RequestScreen.CheckBody(body, pass.PlayerId == null ? RequestLimits.MaxTicketlessBodyBytes : RequestLimits.MaxRequestBodyBytes);
            return Envelope.Ok(RouteOf(pass.Call).Run(pass.PlayerId, body));
        }
        catch (Exception e)
        {
            return Refused(pass.Call, e);
        }
    }

    string? IHealthCheck.Problem() => _store.WriteProblem();

    /// Also the HTTP server's answer to a body it stopped reading at the bound.
    internal static TransportResponse BodyTooLargeAnswer(int bound = RequestLimits.MaxRequestBodyBytes) => RequestScreen.BodyTooLargeAnswer(bound);

    /// A failure of the backend's own: counted, and told in the operator's log; the answer names
    /// only its id.
    internal string ReportFailure(string what, Exception e)
    {
        Interlocked.Increment(ref _failedCalls);
        return _failures.Report(what, e);
    }

    /// <summary>
    /// Hands the store the device clock as well, which InRead does not; it is null when none is
    /// used.
    /// </summary>
    internal T InTransaction<T>(Func<StorageTransaction, T> work) => _store.InTransaction(Time, work, _clock);

    internal T InRead<T>(Func<StorageTransaction, T> read) => _store.InRead(Time, read);

    /// <summary>
    /// The sessions go before the store they work on, and the folder lock goes last, so the folder
    /// is not given up while the database is still open.
    /// </summary>
    public void Dispose()
    {
        _sessions.Dispose();
        _failures.Dispose();
        _store.Dispose();
        _held?.Dispose();
    }

    /// <summary>
    /// Names match by exact case: "getuserdata" finds no route and is answered with 404.
    /// </summary>
    private Route RouteOf(string call) => _routes.TryGetValue(call, out var route)
        ? route
        : throw new BackendException(404, BackendErrorCode.InvalidRequest, $"No call named {call}");

    /// <summary>
    /// Only the last arm counts as the backend's own failure. If GetUserData hits an IOException,
    /// the log gets "GetUserData failed" with the exception, FailedCalls rises by one, and the
    /// client sees a 500 with the failure's id. Refusals, unreadable JSON and calls after shutdown
    /// are answered without being counted or logged here.
    /// </summary>
    private TransportResponse Refused(string call, Exception e) => e switch
    {
        BackendException refusal => Envelope.Error(refusal),
        JsonException => Envelope.Error(new BackendException(400, BackendErrorCode.InvalidRequest, "The request body does not fit " + call)),
        ObjectDisposedException => Envelope.Error(new BackendException(503, BackendErrorCode.ServiceUnavailable, "The backend is shut down")),
        _ => Envelope.Error(new BackendException(500, BackendErrorCode.InternalServerError, $"Internal server error (failure {ReportFailure(call + " failed", e)})")),
    };

    /// <summary>
    /// Runs once: each handler object lives as long as the backend and serves calls from different
    /// players, so a field in one is shared between them. Choosing Route.Public or Route.Player for
    /// a new call decides whether it needs a ticket and which body bound it gets.
    /// </summary>
    private Dictionary<string, Route> CreateRoutes(string? titleId)
    {
        var logins = new Logins(_store, _sessions, _social, Time, titleId);
        var names = new DisplayNames(_store);
        var links = new Links(_store, _social);
        var userData = new UserData(_store, Time);
        // Takes the same RankBoards as the account admin, so a deleted player also leaves the
        // boards served here.
        var boards = new Leaderboards(_store, _ranks, _social, Time, Options.TitleSettings, titleId);
        var cloudScript = new CloudScript(this);
        return new Dictionary<string, Route>(StringComparer.Ordinal)
        {
            ["LoginWithCustomID"] = Route.Public<LoginWithCustomIDRequest>(logins.LoginWithCustomID),
            ["LoginWithFacebook"] = Route.Public<LoginWithFacebookRequest>(logins.LoginWithFacebook),
            ["LinkFacebookAccount"] = Route.Player<LinkFacebookAccountRequest>(links.LinkFacebookAccount),
            ["UnlinkFacebookAccount"] = Route.Player<UnlinkFacebookAccountRequest>(links.UnlinkFacebookAccount),
            ["LinkAndroidDeviceID"] = Route.Player<LinkAndroidDeviceIDRequest>(links.LinkAndroidDeviceID),
            ["LinkIOSDeviceID"] = Route.Player<LinkIOSDeviceIDRequest>(links.LinkIOSDeviceID),
            ["UpdateUserTitleDisplayName"] = Route.Player<UpdateUserTitleDisplayNameRequest>(names.Update),
            ["GetTitleData"] = Route.Player<GetTitleDataRequest>(_titleData.Get),
            ["GetUserData"] = Route.Player<GetUserDataRequest>(userData.Get),
            ["UpdateUserData"] = Route.Player<UpdateUserDataRequest>(userData.Update),
            ["ExecuteCloudScript"] = Route.Player<ExecuteCloudScriptRequest>(cloudScript.Execute),
            ["UpdatePlayerStatistics"] = Route.Player<UpdatePlayerStatisticsRequest>(boards.UpdatePlayerStatistics),
            ["GetLeaderboard"] = Route.Player<GetLeaderboardRequest>(boards.GetLeaderboard),
            ["GetFriendLeaderboard"] = Route.Player<GetFriendLeaderboardRequest>(boards.GetFriendLeaderboard),
            ["GetLeaderboardAroundPlayer"] = Route.Player<GetLeaderboardAroundPlayerRequest>(boards.GetLeaderboardAroundPlayer),
        };
    }

    /// <summary>
    /// Hides each handler's request type behind one signature, so a single dictionary can hold them
    /// all; the body is parsed only when the route runs.
    /// </summary>
    private sealed class Route(bool needsLogin, Func<string?, ReadOnlyMemory<byte>, object> run)
    {
        public bool NeedsLogin { get; } = needsLogin;

        public object Run(string? playerId, ReadOnlyMemory<byte> body) => run(playerId, body);

        public static Route Public<TRequest>(Func<TRequest, object> handler) where TRequest : new() =>
            new(false, (_, body) => handler(RequestScreen.Read<TRequest>(body)));

        /// <summary>
        /// The player id is not null here, because needsLogin is true and both ways in authenticate
        /// such a call before running it.
        /// </summary>
        public static Route Player<TRequest>(Func<string, TRequest, object> handler) where TRequest : new() =>
            new(true, (playerId, body) => handler(playerId!, RequestScreen.Read<TRequest>(body)));
    }
}
