using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace VelmoranthSDK;

/// The wallet record of a paying answer. An answer without one keeps the marker balance, so it is
/// never taken for a balance of 0: the wallet is read from the backend instead.
internal static class Balance
{
    private const int Unknown = -1;

    public static Wallet Absent => new() { rubyCredits = Unknown };

    public static void Apply(IWalletManager? wallet, Wallet answer)
    {
        if (!EngineObject.IsPresent(wallet)) return;
        if (answer.rubyCredits >= 0) wallet!.ForceRefresh(answer);
        else wallet!.Refresh();
    }

    /// A paying call that the backend refused (an answer that is not a success) although the
    /// balance shown covers its cost shows that balance to be stale: the wallet is read again and
    /// then runs once the read has settled. Returns whether the balance was stale.
    public static bool ReloadIfStale(IWalletManager? wallet, CloudScriptResponseCode code, int cost, Action then)
    {
        if (code != CloudScriptResponseCode.OK || !EngineObject.IsPresent(wallet) || cost <= 0 || wallet!.Credits.Value < cost) return false;
        wallet.Refresh().Always(then);
        return true;
    }

    /// A paying call that may have run on the backend without its answer arriving or being readable
    /// may have paid or not: the wallet is read again and then runs once the read has settled. A
    /// call refused before sending (no login) did not run. Returns whether the call was unanswered.
    public static bool ReloadIfUnanswered(IWalletManager? wallet, CloudScriptResponseCode code, Action then)
    {
        if (!Unanswered(code)) return false;
        (EngineObject.IsPresent(wallet) ? wallet!.Refresh() : Promise.Resolved()).Always(then);
        return true;
    }

    /// A call that may have run on the backend without its answer arriving or being readable (a
    /// time-out, a lost connection, a server error, a cut answer); one refused before sending did not run.
    public static bool Unanswered(CloudScriptResponseCode code) =>
        code != CloudScriptResponseCode.OK && code != CloudScriptResponseCode.NotLoggedIn;
}
