using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace VelmoranthSDK;

public static partial class Velmoranth
{
    private static readonly StatefulEvent<int> NoCredits = new(0);

    /// The wallet's balance cell; needs the framework application initialised.
    public static IStatefulEvent<int> Dravels
    {
        get
        {
            if (!App.Initialized) throw new InvalidOperationException(NOT_INITIALIZED_ERROR);
            var wallet = Main.Wallet;
            return EngineObject.IsPresent(wallet) ? wallet!.Credits : NoCredits;
        }
    }

    /// True when the backend spent the amount; never rejects, every failure is false. A spend
    /// whose answer was lost is asked for once more under its own request id, which the backend
    /// spends once however often it arrives. Still without a readable answer, or refused though the
    /// balance shown covers it, the balance is read again first, so it shows what the backend holds.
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
        var request = JsonRecords.ToJson(new SpendDravelsRequest { amount = amount, requestId = Guid.NewGuid().ToString("N") });
        Spend(app, script!, amount, request, promise, askedAgain: false);
        return promise;
    }

    private static void Spend(VelmoranthApp app, ICloudScriptManager script, int amount, string request, Promise<bool> promise, bool askedAgain)
    {
        script.ExecuteCloudScript<SpendDravelsResponse>("SpendDravels", request, true, false).Done(answer =>
        {
            var (response, code) = answer;
            if (!askedAgain && Balance.Unanswered(code))
            {
                Spend(app, script, amount, request, promise, askedAgain: true);
                return;
            }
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
    }

    public static void RefreshDravelsAmount()
    {
        var wallet = Main.Wallet;
        if (EngineObject.IsPresent(wallet)) wallet!.Refresh();
    }

    public sealed class SpendDravelsRequest
    {
        public int amount;

        /// Made once per spend and sent again only when its answer was lost.
        public string requestId = "";
    }

    public sealed class SpendDravelsResponse
    {
        /// 200 means the amount was spent.
        public int code;

        /// The wallet after the spend.
        public Wallet wallet = Balance.Absent;

        /// The answer repeats a spend the backend made already under the same request id.
        public bool replay;
    }
}
