/*
 * Turns typed records into JSON and back under fixed keys, inside the caller's StorageTransaction,
 * so a saved record commits or is undone with the rest of it.
 */
using Backend.Local;
using Wire;

namespace Backend.Rewards;

/// The rewards state kept per player, as JSON records of the storage.
internal static class PlayerRecords
{
    /// <summary>
    /// These keys are stored in the database: after a change of one, Load finds nothing under it
    /// and starts afresh.
    /// </summary>
    public const string ProgressKey = "rewards.progress";
    public const string DailyLotteryKey = "rewards.daily_lottery";
    public const string InstantLotteriesKey = "rewards.instant_lotteries";
    public const string PaidSpendsKey = "rewards.paid_spends";
    public const string PaidRollsKey = "rewards.paid_rolls";

    /// <summary>
    /// A missing record, or a JSON null, gives a new T that is not stored until Save.
    /// </summary>
    public static T Load<T>(StorageTransaction tx, string playerId, string key) where T : class, new() =>
        tx.GetPlayerRecord(playerId, key) is { } json ? BackendJson.FromJson<T>(json, ServerJson.Options) ?? new T() : new T();

    /// <summary>
    /// Replaces the whole record, so load and save it in one transaction.
    /// </summary>
    public static void Save(StorageTransaction tx, string playerId, string key, object record) =>
        tx.SetPlayerRecord(playerId, key, BackendJson.ToJson(record, ServerJson.Options));
}
