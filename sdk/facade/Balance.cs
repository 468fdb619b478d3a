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
        if (answer.rubyCredits >= 0) wallet!.ForceRefresh(answer.rubyCredits);
        else wallet!.Refresh();
    }
}
