using System.Collections.Frozen;
using System.Security.Cryptography;
using System.Text.Json;
using Wire;
using Wire.Models;

namespace Backend.Local;

/// The backend stand-in for one title: answers the client calls from SQLite storage, in process
/// (as an endpoint) or behind the loopback server.
public sealed partial class LocalBackend : IBackendEndpoint, ICallScreen, IDisposable
{
    private readonly SqliteStore _store;
    private readonly SessionRegistry _sessions;
    private readonly RankBoards _ranks;
    private readonly SocialDirectory _social = new();
    private readonly FailureLog _failures;
    private readonly FrozenDictionary<string, Route> _routes;
    // The title served: the one given, else the one the database was made for; null serves any.
    private readonly string? _titleId;
    private int _failedCalls;

    public LocalBackend(LocalBackendOptions? options = null)
    {
        Options = options ?? new LocalBackendOptions();
        Time = Options.TimeProvider;
        Random = new BackendRandom(Options.RandomSeed);
        _failures = new FailureLog(Options.Log, Time);
        _store = Options.DataDirectory == null
            ? SqliteStore.InMemory()
            : DataFolder.Open(Options.DataDirectory, DatabasePath, Time.GetUtcNow(), Options.Log);
        try
        {
            _titleId = TitleOfDatabase();
        }
        catch
        {
            _store.Dispose();
            throw;
        }
        TimesAhead = new TimesAheadLog(Options.Log);
        _sessions = new SessionRegistry(_store, Time, Options.SessionLifetime, Options.ExpiredTicketsRemovedEvery, _failures, TimesAhead);
        _ranks = new RankBoards(_store);
        _routes = CreateRoutes();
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

    public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
    {
        try
        {
            CheckBody(body);
            var route = RouteOf(call);
            var playerId = route.NeedsLogin ? _sessions.Authenticate(sessionTicket) : null;
            return Envelope.Ok(route.Run(playerId, body));
        }
        catch (Exception e)
        {
            return Refused(call, e);
        }
    }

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

    TransportResponse ICallScreen.Handle(CallPass pass, ReadOnlyMemory<byte> body)
    {
        try
        {
            CheckBody(body);
            return Envelope.Ok(RouteOf(pass.Call).Run(pass.PlayerId, body));
        }
        catch (Exception e)
        {
            return Refused(pass.Call, e);
        }
    }

    private Route RouteOf(string call) => _routes.TryGetValue(call, out var route)
        ? route
        : throw new BackendException(404, BackendErrorCode.InvalidRequest, $"No call named {call}");

    private TransportResponse Refused(string call, Exception e) => e switch
    {
        BackendException refusal => Envelope.Error(refusal),
        JsonException => Envelope.Error(new BackendException(400, BackendErrorCode.InvalidRequest, "The request body does not fit " + call)),
        ObjectDisposedException => Envelope.Error(new BackendException(503, BackendErrorCode.ServiceUnavailable, "The backend is shut down")),
        _ => Failed(call + " failed", e),
    };

    /// The answer to a failure of the backend's own: what failed stays in the operator's log, the
    /// client is told only the failure's id.
    private TransportResponse Failed(string what, Exception e)
    {
        Interlocked.Increment(ref _failedCalls);
        return Envelope.Error(new BackendException(500, BackendErrorCode.InternalServerError, $"Internal server error (failure {_failures.Report(what, e)})"));
    }

    public void Dispose()
    {
        _sessions.Dispose();
        _failures.Dispose();
        _store.Dispose();
    }

    /// A database holds one title's players and tickets: one made before titles were kept is the
    /// first title's to open it; one of another title is not served.
    private string? TitleOfDatabase()
    {
        var held = _store.Read(db => (string?)db.Scalar("SELECT value FROM meta WHERE key = 'title'"));
        if (held == null && Options.TitleId != null)
        {
            _store.Write(db => db.Execute("INSERT OR IGNORE INTO meta (key, value) VALUES ('title', @t)", ("@t", Options.TitleId)));
            return Options.TitleId;
        }
        if (held != null && Options.TitleId != null && held != Options.TitleId)
            throw new BackendStorageException($"backend database {DatabasePath} holds the players of title {held}, not of {Options.TitleId}; " +
                                              "give each title a data folder of its own");
        return held ?? Options.TitleId;
    }

    private string DatabasePath => Options.DataDirectory == null ? ":memory:" : Path.Combine(Options.DataDirectory, Options.DatabaseFileName);

    internal T InTransaction<T>(Func<StorageTransaction, T> work) => _store.Write(db =>
    {
        var transaction = new StorageTransaction(db, Time);
        try
        {
            return work(transaction);
        }
        finally
        {
            transaction.Close();
        }
    });

    // Reads see one committed state and never wait for the writer: a file database reads on a
    // connection of its own in a snapshot transaction beside it; the in-memory one, which has only the
    // writer's connection, reads in the writer's turn.
    internal T InRead<T>(Func<StorageTransaction, T> read) => _store.Read(db =>
    {
        var view = new StorageTransaction(db, Time, readOnly: true);
        try
        {
            return read(view);
        }
        finally
        {
            view.Close();
        }
    });

    private FrozenDictionary<string, Route> CreateRoutes() => new Dictionary<string, Route>
    {
        ["LoginWithCustomID"] = Route.Public<LoginWithCustomIDRequest>(LoginWithCustomID),
        ["LoginWithFacebook"] = Route.Public<LoginWithFacebookRequest>(LoginWithFacebook),
        ["LinkFacebookAccount"] = Route.Player<LinkFacebookAccountRequest>(LinkFacebookAccount),
        ["UnlinkFacebookAccount"] = Route.Player<UnlinkFacebookAccountRequest>(UnlinkFacebookAccount),
        ["LinkAndroidDeviceID"] = Route.Player<LinkAndroidDeviceIDRequest>(LinkAndroidDeviceID),
        ["LinkIOSDeviceID"] = Route.Player<LinkIOSDeviceIDRequest>(LinkIOSDeviceID),
        ["UpdateUserTitleDisplayName"] = Route.Player<UpdateUserTitleDisplayNameRequest>(UpdateUserTitleDisplayName),
        ["GetTitleData"] = Route.Player<GetTitleDataRequest>(GetTitleData),
        ["GetUserData"] = Route.Player<GetUserDataRequest>(GetUserData),
        ["UpdateUserData"] = Route.Player<UpdateUserDataRequest>(UpdateUserData),
        ["ExecuteCloudScript"] = Route.Player<ExecuteCloudScriptRequest>(ExecuteCloudScript),
        ["UpdatePlayerStatistics"] = Route.Player<UpdatePlayerStatisticsRequest>(UpdatePlayerStatistics),
        ["GetLeaderboard"] = Route.Player<GetLeaderboardRequest>(GetLeaderboard),
        ["GetFriendLeaderboard"] = Route.Player<GetFriendLeaderboardRequest>(GetFriendLeaderboard),
        ["GetLeaderboardAroundPlayer"] = Route.Player<GetLeaderboardAroundPlayerRequest>(GetLeaderboardAroundPlayer),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private long Now() => Time.GetUtcNow().ToUnixTimeMilliseconds();

    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    private static string Required(string? value, string member) =>
        string.IsNullOrWhiteSpace(value) ? throw BackendException.Required(member) : value;

    private sealed class Route(bool needsLogin, Func<string?, ReadOnlyMemory<byte>, object> run)
    {
        public bool NeedsLogin { get; } = needsLogin;

        public object Run(string? playerId, ReadOnlyMemory<byte> body) => run(playerId, body);

        public static Route Public<TRequest>(Func<TRequest, object> handler) where TRequest : new() =>
            new(false, (_, body) => handler(Read<TRequest>(body)));

        public static Route Player<TRequest>(Func<string, TRequest, object> handler) where TRequest : new() =>
            new(true, (playerId, body) => handler(playerId!, Read<TRequest>(body)));

        private static TRequest Read<TRequest>(ReadOnlyMemory<byte> body) where TRequest : new()
        {
            if (body.IsEmpty) return new TRequest();
            if (RepeatedMembers.Find(body.Span) is { } repeated) throw BackendException.InvalidParams(repeated, repeated + " is given more than once");
            var request = JsonSerializer.Deserialize<TRequest>(body.Span, ServerJson.Options) ?? new TRequest();
            CheckNoNullElements(request);
            return request;
        }
    }
}
