/*
 * Carries a refusal as an exception, from the depth where a rule is broken to the code that
 * answers. The factories fix the HTTP status and error code of each refusal, so callers give at
 * most a member, a message or a call's name. Envelope.Error turns the result into the error
 * answer.
 */
using Wire;

namespace Backend.Local;

/// An error answer of the local backend: becomes the error envelope.
internal sealed class BackendException(int httpCode, BackendErrorCode code, string message,
    Dictionary<string, string[]>? details = null) : Exception(message)
{
    public int HttpCode { get; } = httpCode;

    public BackendErrorCode Code { get; } = code;

    /// <summary>
    /// Problems by request member; when null, the answer has no errorDetails at all.
    /// </summary>
    public Dictionary<string, string[]>? Details { get; } = details;

    /// <summary>
    /// The problem is sent twice, as the message and as the only entry under member:
    /// Required("FunctionName") gives "FunctionName is required" in both places.
    /// </summary>
    public static BackendException InvalidParams(string member, string problem) =>
        new(400, BackendErrorCode.InvalidParams, problem, new() { [member] = [problem] });

    public static BackendException Required(string member) => InvalidParams(member, member + " is required");

    public static BackendException NotAuthenticated(string message) => new(401, BackendErrorCode.NotAuthenticated, message);

    /// <summary>
    /// Answers 400, not 404, so only the code tells it from the other refusals with that status.
    /// </summary>
    public static BackendException AccountNotFound() => new(400, BackendErrorCode.AccountNotFound, "User not found");

    public static BackendException AccountBanned() => new(400, BackendErrorCode.AccountBanned, "The account has been banned");

    public static BackendException NameNotAvailable() => new(400, BackendErrorCode.NameNotAvailable, "Name not available");

    public static BackendException ProfaneDisplayName() =>
        new(400, BackendErrorCode.ProfaneDisplayName, "The display name holds a word that is not allowed");

    public static BackendException NotEnabledForClients(string call) =>
        new(400, BackendErrorCode.APINotEnabledForGameClientAccess, $"The title does not allow clients to call {call}");

    public static BackendException AccountDeleted() => new(400, BackendErrorCode.AccountDeleted, "The account has been deleted");
}
