using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace VelmoranthSDK;

public static partial class Velmoranth
{
    private static readonly StatefulEvent<int> _noCredits = new(0);

    /// The wallet's balance cell; needs the framework application initialised.
    public static IStatefulEvent<int> Dravels
    {
        get
        {
            if (!App.Initialized) throw new InvalidOperationException(NOT_INITIALIZED_ERROR);
            var wallet = Main.Wallet;
            return EngineObject.IsPresent(wallet) ? wallet!.Credits : _noCredits;
        }
    }

    /// True when the backend spent the amount; never rejects, every failure is false. Without a
    /// readable answer, or refused though the balance shown covers it, the balance is read again
    /// first, so it shows what the backend holds.
    public static IPromise<bool> SpendDravels(int amount)
    {
        var app = Main;
        var promise = Promise<bool>.Create();
        var script = app.Script;
        if (!EngineObject.IsPresent(script))
        {
            promise.Resolve(false);
            return promise;
        }
        var request = JsonRecords.ToJson(new SpendDravelsRequest { amount = amount });
        script!.ExecuteCloudScript<SpendDravelsResponse>("SpendDravels", request, true, false).Done(answer =>
        {
            var (response, code) = answer;
            // The spend may have been made: the balance is read again before answering.
            if (Balance.ReloadIfUnanswered(app.Wallet, code, () => promise.Resolve(false))) return;
            if (response == null || response.code != 200)
            {
                if (!Balance.ReloadIfStale(app.Wallet, code, amount, () => promise.Resolve(false))) promise.Resolve(false);
                return;
            }
            Balance.Apply(app.Wallet, response.wallet);
            promise.Resolve(true);
        });
        return promise;
    }

    public static void RefreshDravelsAmount()
    {
        var wallet = Main.Wallet;
        if (EngineObject.IsPresent(wallet)) wallet!.Refresh();
    }

    public sealed class SpendDravelsRequest
    {
        public int amount;
    }

    public sealed class SpendDravelsResponse
    {
        /// 200 means the amount was spent.
        public int code;

        /// The wallet after the spend.
        public Wallet wallet = Balance.Absent;
    }
}
