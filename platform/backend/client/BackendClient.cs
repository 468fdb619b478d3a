using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Backend.Transport;
using Wire;
using Wire.Models;

namespace Platform.Backend.Client;

/// The backend's client library. Every call takes a result and an error callback, which run on a
/// thread-pool thread; a call that needs a login throws BackendNotLoggedInException at once when
/// there is none. The request is written when the call is made, so it may be reused right after.
/// A ticket the backend no longer takes (expired, revoked) is dropped, so the next login starts a
/// fresh session instead of every later call being refused.
public sealed partial class BackendClient(IBackendTransport transport, BackendClientSettings? settings = null)
{
    private volatile Session? _session;
    private readonly CallsInFlight _calls = new();

    public BackendClientSettings Settings { get; } = settings ?? new BackendClientSettings();

    /// Raised on the answer's thread, before its error callback, when the backend refused the
    /// session ticket and the client dropped it.
    public event Action? SessionLost;

    /// Raised on the answer's thread, before the call's callbacks, each time the backend itself
    /// answered a call (a result, or an error of its own), so a device that had no answer for a
    /// while learns that it is back.
    public event Action? Answered;

    public bool IsClientLoggedIn() => _session != null;

    /// Calls sent and not yet through their callback.
    public int CallsUnderWay => _calls.Count;

    /// The number of calls sent so far; a later wait can leave those out.
    public long CallsSent => _calls.LastSent;

    /// Waits until every call sent so far has been through its callback (true), or until the limit
    /// has passed (false), so a frame loop can let every answer in before its next frame.
    public bool WaitForAnswers(TimeSpan limit) => _calls.WaitFor(0, limit);

    /// The same for the calls sent after the first sentAfter ones: a call that outlived an earlier
    /// wait is left to answer whenever it does.
    public bool WaitForAnswers(TimeSpan limit, long sentAfter) => _calls.WaitFor(sentAfter, limit);

    /// Forgets the session ticket and player id; later calls that need a login throw.
    public void ForgetAllCredentials() => _session = null;

    private void Send<TResult>(string call, object request, Action<TResult> onResult, Action<BackendError> onError,
        Action<JsonObject>? fill = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        var session = _session ?? throw new BackendNotLoggedInException(call);
        var body = Write(request, fill);
        var message = new TransportRequest(call, body, session.Ticket, Settings.ResolveBaseAddress());
        var number = _calls.Begin();
        _ = Task.Run(() => RunAsync(number, message, ReadResult<TResult>, onResult, onError, session));
    }

    private void SendLogin(string call, object request, Action<LoginResult> onResult, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        var titleId = Settings.TitleId?.Trim();
        var body = Write(request, json =>
        {
            if (json["TitleId"] == null) json["TitleId"] = titleId;
            if (string.IsNullOrEmpty((string?)json["TitleId"]))
                throw new InvalidOperationException("Must have a title id set to call " + call);
        });
        var message = new TransportRequest(call, body, null, Settings.ResolveBaseAddress());
        var number = _calls.Begin();
        _ = Task.Run(() => RunAsync(number, message, AdoptLogin, onResult, onError));
    }

    private static byte[] Write(object request, Action<JsonObject>? fill)
    {
        if (fill == null) return BackendJson.ToUtf8(request);
        var json = BackendJson.ToNode(request) as JsonObject
            ?? throw new ArgumentException("A request must be written as a JSON object", nameof(request));
        fill(json);
        return JsonSerializer.SerializeToUtf8Bytes(json, BackendJson.Options);
    }

    private async Task RunAsync<TResult>(long number, TransportRequest message, Func<JsonElement, TResult> read,
        Action<TResult> onResult, Action<BackendError> onError, Session? sentWith = null)
    {
        var call = message.Call;
        BackendError? error = null;
        TResult? result = default;
        try
        {
            using var timeout = new CancellationTokenSource(Settings.RequestTimeout);
            TransportResponse response;
            try
            {
                response = await transport.SendAsync(message, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                error = BackendError.Timeout(call);
                response = default;
            }
            catch (TransportException e)
            {
                error = BackendError.Unreachable(call, e.Message);
                response = default;
            }
            if (error == null)
            {
                error = AnswerReader.Read(call, response, out var data);
                if (error == null)
                {
                    try
                    {
                        result = read(data);
                    }
                    catch (JsonException)
                    {
                        error = BackendError.Malformed(call, response.StatusCode, "data does not fit the result");
                    }
                }
            }
        }
        catch (Exception e)
        {
            error = new BackendError(call, 0, "ClientError", BackendErrorCode.Unknown, null, e.GetType().Name + ": " + e.Message);
        }

        if (error != null) Log(error.GenerateErrorReport());
        if (error == null || error.Answered) Raise(Answered, call, "an answer");
        if (error != null && sentWith != null && error.RefusesSession) DropSession(sentWith, call);
        try
        {
            if (error != null) onError(error);
            else onResult(result!);
        }
        catch (Exception e)
        {
            Log($"/Client/{call}: a callback threw {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _calls.End(number);
        }
    }

    /// Only the ticket the call was sent with: a login that already replaced it keeps its session.
    private void DropSession(Session sentWith, string call)
    {
        if (Interlocked.CompareExchange(ref _session, null, sentWith) != sentWith) return;
        Log($"/Client/{call}: the session is no longer valid; log in again");
        Raise(SessionLost, call, "a session-lost");
    }

    private void Raise(Action? handlers, string call, string what)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception e)
        {
            Log($"/Client/{call}: {what} handler threw {e.GetType().Name}: {e.Message}");
        }
    }

    private static TResult ReadResult<TResult>(JsonElement data) =>
        data.Deserialize<TResult>(BackendJson.Options) ?? throw new JsonException("empty data");

    private LoginResult AdoptLogin(JsonElement data)
    {
        var result = ReadResult<LoginResult>(data);
        var ticket = data.TryGetProperty("SessionTicket", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (string.IsNullOrEmpty(ticket) || string.IsNullOrEmpty(result.PlayFabId))
            throw new JsonException("a login answer without session");
        _session = new Session(ticket, result.PlayFabId);
        return result;
    }

    private void Log(string line) => Settings.Log?.Invoke(line);

    private sealed record Session(string Ticket, string PlayFabId)
    {
        public override string ToString() => PlayFabId;
    }
}
