using System.Text.Json.Nodes;

namespace Backend.Local;

/// What a cloud function may use: the caller, the clock, the random source, title data and the
/// storage (each helper atomic on its own; Transaction for several steps that belong together).
public sealed class CloudFunctionContext
{
    private readonly LocalBackend _backend;

    internal CloudFunctionContext(LocalBackend backend, string playerId, string functionName)
    {
        _backend = backend;
        PlayerId = playerId;
        FunctionName = functionName;
    }

    public string PlayerId { get; }

    public string FunctionName { get; }

    public DateTimeOffset Now => _backend.Time.GetUtcNow();

    public BackendRandom Random => _backend.Random;

    /// The player's country as this backend decides it (a setting).
    public string Country => _backend.Options.Country;

    public string? GetTitleData(string key) => _backend.InRead(tx => tx.GetTitleData(key));

    public int GetBalance(string currency) => _backend.InRead(tx => tx.GetBalance(PlayerId, currency));

    public StoredBalance GetStoredBalance(string currency) => _backend.InRead(tx => tx.GetStoredBalance(PlayerId, currency));

    /// Atomic change of the caller's balance; false (nothing changed) when it would go below zero.
    public bool TryChangeBalance(string currency, int delta, out int balance)
    {
        var (changed, result) = Transaction(tx => (tx.TryChangeBalance(PlayerId, currency, delta, out var b), b));
        balance = result;
        return changed;
    }

    /// A body over RequestLimits.MaxEventBodyBytes is refused (InvalidParams) and not kept.
    public void AppendEvent(string name, JsonNode? body)
    {
        var text = body?.ToJsonString(ServerJson.Options) ?? "null";
        if (System.Text.Encoding.UTF8.GetByteCount(text) > RequestLimits.MaxEventBodyBytes)
            throw BackendException.InvalidParams("FunctionParameter", $"An event body must not be larger than {RequestLimits.MaxEventBodyBytes} bytes");
        Transaction(tx => tx.AppendEvent(PlayerId, name, text));
    }

    /// Tells the operator, once for each kind (as "quest unlocks"), that a stored time (Unix seconds)
    /// lay later than the rules allow and was brought back.
    public void TellTimeBroughtBack(string kind, string what, long kept, long broughtBackTo) =>
        _backend.TimesAhead.Tell(kind, what, DateTimeOffset.FromUnixTimeSeconds(kept), DateTimeOffset.FromUnixTimeSeconds(broughtBackTo));

    public T Transaction<T>(Func<StorageTransaction, T> work) => _backend.InTransaction(work);

    public void Transaction(Action<StorageTransaction> work) => _backend.InTransaction(tx =>
    {
        work(tx);
        return true;
    });
}
