using Backend.Local;
using Wire;

namespace Backend.Rewards;

/// The answers given to a player's request ids, one set per function, each kept for a day whatever
/// comes after it: a retry under an id gets the same answer, paid or refused, and moves nothing.
internal static class RequestAnswers
{
    public static AnsweredRequest? Find(StorageTransaction tx, string playerId, string function, string requestId) =>
        tx.GetRequestAnswer(playerId, function, requestId) is { } json ? BackendJson.FromJson<AnsweredRequest>(json, ServerJson.Options) : null;

    public static void Keep(StorageTransaction tx, string playerId, string function, string requestId, AnsweredRequest answer) =>
        tx.KeepRequestAnswer(playerId, function, requestId, BackendJson.ToJson(answer, ServerJson.Options));

    /// The ids an earlier version listed in a record of the player's count from now on, as if
    /// answered now; the list is emptied.
    public static void TakeOver(StorageTransaction tx, string playerId, string function, List<AnsweredRequest> listed)
    {
        foreach (var answer in listed)
        {
            if (answer.requestId is not { Length: > 0 } id || Find(tx, playerId, function, id) != null) continue;
            answer.requestId = null;
            Keep(tx, playerId, function, id, answer);
        }
        listed.Clear();
    }

    /// The same for a record that held nothing but such a list: it is removed.
    public static void TakeOver(StorageTransaction tx, string playerId, string function, string key)
    {
        if (tx.GetPlayerRecord(playerId, key) == null) return;
        TakeOver(tx, playerId, function, PlayerRecords.Load<PaidRequestsRecord>(tx, playerId, key).paid);
        tx.SetPlayerRecord(playerId, key, null);
    }
}
