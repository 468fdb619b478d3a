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

    /// Whether a call may have run on the backend without its answer arriving or being readable; a
    /// call refused before sending (no login) did not.
    public static bool Unanswered(CloudScriptResponseCode code) =>
        code != CloudScriptResponseCode.OK && code != CloudScriptResponseCode.NotLoggedIn;

    /// After a paying call that got no readable answer the backend may have paid or not: its wallet
    /// is read again. Resolves when the read has settled.
    public static IPromise Reload(IWalletManager? wallet) => EngineObject.IsPresent(wallet) ? wallet!.Refresh() : Promise.Resolved();
}
