using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// After a login that lands on another account (a new one on an emptied backend, another device's
/// or a social account), what the device shows belongs to the old one: the handlers bring it in
/// step, and the player's calls wait until they have.
public sealed partial class PlayfabAuthManager
{
    /// The account the device's records belong to: the last one logged in, kept through Logout.
    private string? _accountId;

    private Func<IPromise>? _onAccountChanged;
    private IPromise? _accountReady;

    public event Func<IPromise> OnAccountChanged
    {
        add => _onAccountChanged += value;
        remove => _onAccountChanged -= value;
    }

    public IPromise AccountReady => _accountReady ??= Promise.Resolved();

    private void CatchUpWithAccount()
    {
        var handlers = _onAccountChanged?.GetInvocationList();
        if (handlers == null || handlers.Length == 0) return;
        LogLine("Logged in to another account; reading its wallet and progress");
        var ready = Promise.Create();
        _accountReady = ready;
        var remaining = handlers.Length;
        foreach (var handler in handlers)
        {
            IPromise work;
            try
            {
                work = ((Func<IPromise>)handler)();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
                work = Promise.Resolved();
            }
            work.Always(() =>
            {
                if (--remaining == 0) ready.Resolve();
            });
        }
    }
}
