using System.Text;
using Wire;

namespace Platform.Backend.Client;

public sealed class BackendError
{
    private bool _notTheBackends;

    internal BackendError(string call, int httpCode, string httpStatus, BackendErrorCode error, string? errorName,
        string errorMessage, IReadOnlyDictionary<string, IReadOnlyList<string>>? errorDetails = null)
    {
        ApiEndpoint = "/Client/" + call;
        HttpCode = httpCode;
        HttpStatus = httpStatus;
        Error = error;
        ErrorName = string.IsNullOrEmpty(errorName) ? error.ToString() : errorName;
        ErrorMessage = errorMessage;
        ErrorDetails = errorDetails;
    }

    public string ApiEndpoint { get; }

    /// 0 when no HTTP answer arrived.
    public int HttpCode { get; }

    public string HttpStatus { get; }

    public BackendErrorCode Error { get; }

    /// The error's name as the backend gave it (for a code this client doesn't list too).
    public string ErrorName { get; }

    public string ErrorMessage { get; }

    public IReadOnlyDictionary<string, IReadOnlyList<string>>? ErrorDetails { get; }

    /// The backend refused the session ticket (expired, revoked, unknown): the call did not run.
    public bool RefusesSession => Error == BackendErrorCode.NotAuthenticated || HttpCode == 401;

    /// No answer came within the time-out; the call may have run, and the session may still hold.
    public bool TimedOut => HttpCode == 408;

    /// Whether the backend itself answered, with an error of its own or data the call cannot use.
    /// An answer not in the backend's form at all (not its envelope) is no answer of the backend's.
    public bool Answered => !_notTheBackends && Error != BackendErrorCode.ServiceUnavailable;

    public string GenerateErrorReport()
    {
        var report = new StringBuilder()
            .Append(ApiEndpoint).Append(": ").Append(ErrorName).Append(" (").Append((int)Error).Append("), HTTP ")
            .Append(HttpCode).Append(' ').Append(HttpStatus).Append(": ").Append(ErrorMessage);
        if (ErrorDetails != null)
            foreach (var (key, details) in ErrorDetails)
                report.Append('\n').Append(key).Append(": ").AppendJoin(", ", details);
        return report.ToString();
    }

    public override string ToString() => GenerateErrorReport();

    internal static BackendError Timeout(string call) =>
        new(call, 408, "RequestTimeout", BackendErrorCode.ServiceUnavailable, null, "Request timed out");

    internal static BackendError Unreachable(string call, string message) =>
        new(call, 0, "ConnectionError", BackendErrorCode.ServiceUnavailable, null, message);

    internal static BackendError Unavailable(string call, int httpCode) =>
        new(call, httpCode, "ServiceUnavailable", BackendErrorCode.ServiceUnavailable, null,
            $"The backend answered HTTP {httpCode} without a readable body");

    internal static BackendError Malformed(string call, int httpCode, string problem) =>
        new(call, httpCode, "JsonParseError", BackendErrorCode.JsonParseError, null, "Malformed answer: " + problem);

    /// An answer that is not the backend's envelope: whatever sent it, the backend did not answer.
    internal static BackendError Garbled(string call, int httpCode, string problem) =>
        new(call, httpCode, "JsonParseError", BackendErrorCode.JsonParseError, null, "Malformed answer: " + problem) { _notTheBackends = true };
}
