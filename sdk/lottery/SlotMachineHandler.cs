using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using VelmoranthSDK.Lottery.Configs;
using VelmoranthSDK.Lottery.Models;

namespace VelmoranthSDK.Lottery;

/// The slot machine: a bet in Dravels, a multiple drawn and paid by the backend.
public sealed class SlotMachineHandler : LotteryHandler
{
    private static readonly SlotMachineResult Unsuccessful = new(false, 0, 0);

    public SlotMachineHandler(ICloudScriptManager scripts, IWalletManager? wallet, LotteryConfig config) : base(scripts, wallet, config)
    {
    }

    public SlotMachineConfig GetConfig() => config.slotMachine;

    /// Never rejects. A bet that is not positive or not covered by the balance is not sent. A spin
    /// whose answer was lost is asked for once more under its own request id: the backend rolls it
    /// once and answers that roll again, so the player sees the outcome the bet paid for.
    public IPromise<SlotMachineResult> Spin(int betAmount)
    {
        var promise = Promise<SlotMachineResult>.Create();
        var credits = EngineObject.IsPresent(wallet) ? wallet!.Credits.Value : 0;
        if (betAmount <= 0 || credits < betAmount)
        {
            promise.Resolve(Unsuccessful);
            return promise;
        }
        Send(new SlotMachineRequest { bet = betAmount, requestId = Guid.NewGuid().ToString("N") }, promise, askedAgain: false);
        return promise;
    }

    private void Send(SlotMachineRequest request, Promise<SlotMachineResult> promise, bool askedAgain)
    {
        Call<SlotMachineResponse>("RollSlotMachine", CloudArgument.Object(request), true).Done(answer =>
        {
            if (!askedAgain && Balance.Unanswered(answer.code))
            {
                Send(request, promise, askedAgain: true);
                return;
            }
            // The bet may have been taken: the balance is read again before answering.
            if (Balance.ReloadIfUnanswered(wallet, answer.code, () => promise.Resolve(Unsuccessful))) return;
            if (answer.code != CloudScriptResponseCode.OK || answer.result == null || answer.result.code != 200)
            {
                if (!Balance.ReloadIfStale(wallet, answer.code, request.bet, () => promise.Resolve(Unsuccessful))) promise.Resolve(Unsuccessful);
                return;
            }
            Balance.Apply(wallet, answer.result.wallet);
            promise.Resolve(new SlotMachineResult(true, answer.result.multiplier, answer.result.reward));
        });
    }

    [Serializable]
    internal sealed class SlotMachineRequest
    {
        public int bet;

        /// Made once per spin and sent again only when its answer was lost.
        public string requestId = "";
    }

    [Serializable]
    public sealed class SlotMachineResponse : Response
    {
        public int reward;
        public float multiplier;
        public Wallet wallet = Balance.Absent;

        /// The answer repeats a roll the backend made already under the same request id.
        public bool replay;
    }

    public readonly struct SlotMachineResult(bool success, float multiplier, int reward)
    {
        public readonly bool success = success;
        public readonly float multiplier = multiplier;
        public readonly int reward = reward;
    }
}
