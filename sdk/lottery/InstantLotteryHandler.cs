using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using VelmoranthSDK.Lottery.Configs;
using VelmoranthSDK.Lottery.Models;

namespace VelmoranthSDK.Lottery;

/// Instant lotteries: the backend draws, counts attempts and conditions and sets cooldowns; this
/// keeps the states it last sent, in its order, and derives cooldowns, attempts left and locks.
public sealed class InstantLotteryHandler : LotteryHandler
{
    private const int MaxRetries = 2;

    private readonly List<InstantLotteryState> _instantLotteriesBuffer = new();

    /// One retry counter for every enrolment of this handler.
    private int _attempts;

    public InstantLotteryHandler(ICloudScriptManager scripts, IWalletManager? wallet, LotteryConfig config) : base(scripts, wallet, config)
    {
    }

    /// Static, so subscriptions outlive the handler that each start of the lotteries replaces.
    public static event Action<InstantLotteryState> OnInstantLotteryChanged = _ => { };

    /// Always resolves, with the live buffer: a failed fetch keeps the previous states.
    public IPromise<IEnumerable<InstantLotteryState>> FetchLotteries()
    {
        var promise = Promise<IEnumerable<InstantLotteryState>>.Create();
        Call<InstantLotteryData>("GetInstantLotteries", null, false).Done(answer =>
        {
            if (answer.code == CloudScriptResponseCode.OK && answer.result != null)
            {
                _instantLotteriesBuffer.Clear();
                _instantLotteriesBuffer.AddRange(answer.result.instantLotteries);
            }
            promise.Resolve(_instantLotteriesBuffer);
        });
        return promise;
    }

    /// The live buffer, not a copy.
    public List<InstantLotteryState> GetLotteries() => _instantLotteriesBuffer;

    /// Never rejects. Failed calls are retried at once, twice at most while the shared counter
    /// allows, with the enrolment's own request id, so that the backend pays an enrolment once
    /// however often it arrives. A connection failure is not retried, except that an enrolment
    /// whose answer was lost is asked for once more, which reads back what the backend recorded.
    /// When no answer was read at the end, the wallet and the lotteries are read again before the
    /// result is given.
    public IPromise<LotteryResult> Enroll(string id)
    {
        var promise = Promise<LotteryResult>.Create();
        Send(new EnrollInstantLotteryRequest { id = id, requestId = Guid.NewGuid().ToString("N") }, promise, false);
        return promise;
    }

    private void Send(EnrollInstantLotteryRequest request, Promise<LotteryResult> promise, bool readBack)
    {
        Call<EnrollInstantLotteryResponse>("EnrollInstantLottery", CloudArgument.Object(request), true).Done(answer =>
        {
            switch (answer.code)
            {
                case CloudScriptResponseCode.NoInternet when !readBack:
                    Send(request, promise, true);
                    return;
                case CloudScriptResponseCode.NoInternet:
                case CloudScriptResponseCode.NotLoggedIn:
                    _attempts = 0;
                    Settle(promise, new LotteryResult(LotteryResultType.ConnectionError, 0), answer.code);
                    return;
                case CloudScriptResponseCode.OK when answer.result != null:
                    _attempts = 0;
                    promise.Resolve(Apply(request.id, answer.result));
                    return;
            }
            if (_attempts < MaxRetries)
            {
                _attempts++;
                Send(request, promise, readBack);
                return;
            }
            Settle(promise, new LotteryResult(LotteryResultType.UnknownError, 0), answer.code);
        });
    }

    private void Settle(Promise<LotteryResult> promise, LotteryResult result, CloudScriptResponseCode code)
    {
        if (!Balance.ReloadIfUnanswered(wallet, code, () => FetchLotteries().Done(_ => promise.Resolve(result)))) promise.Resolve(result);
    }

    public TimeSpan GetLotteryCooldown(string id) => Find(id, out var state) ? state.GetCooldown() : TimeSpan.Zero;

    public bool IsOnCooldown(string id) => GetLotteryCooldown(id) > TimeSpan.Zero;

    /// Negative when the backend counted more attempts than configured.
    public int GetLotteryAttemptsLeft(string id)
    {
        if (!Find(id, out var state)) return 0;
        var lottery = GetConfig(id);
        if (lottery == null)
        {
            Log.Error("InstantLotteryConfig with id '" + id + "' not found!");
            return 0;
        }
        return lottery.maximumAttempts - state.attemptsMade;
    }

    public InstantLotteryConfig? GetConfig(string id)
    {
        foreach (var lottery in config.instantLotteries)
        {
            if (lottery != null && lottery.id == id) return lottery;
        }
        return null;
    }

    /// Progress is (current, target); a lottery without a condition counts as (1, 1).
    public bool IsLocked(string id, out (int current, int target) progress)
    {
        progress = (1, 1);
        if (!Find(id, out var state)) return false;
        var condition = GetConfig(id)?.condition;
        if (condition == null || condition.targetAmount == 0 || string.IsNullOrEmpty(condition.type)) return false;
        if (state.conditionCounter >= condition.targetAmount)
        {
            progress = (condition.targetAmount, condition.targetAmount);
            return false;
        }
        progress = (state.conditionCounter, condition.targetAmount);
        return true;
    }

    private LotteryResult Apply(string id, EnrollInstantLotteryResponse response)
    {
        var result = new LotteryResult(LotteryResultType.InvalidRequest, 0);
        if (response.code == 200)
        {
            result = new LotteryResult(LotteryResultType.Success, response.reward);
            if (response.reward > 0) Balance.Apply(wallet, response.wallet);
            foreach (var affected in response.affectedLotteries) ApplyState(affected);
            ApplyState(response.state);
        }
        if (!string.IsNullOrEmpty(response.error)) Log.Error("Enroll Instant Lottery with id '" + id + "': " + response.error);
        return result;
    }

    /// A state the buffer does not hold is dropped.
    private void ApplyState(InstantLotteryState state)
    {
        var index = _instantLotteriesBuffer.FindIndex(s => s.id == state.id);
        if (index < 0) return;
        _instantLotteriesBuffer[index] = state;
        OnInstantLotteryChanged(state);
    }

    private bool Find(string id, out InstantLotteryState state)
    {
        var index = _instantLotteriesBuffer.FindIndex(s => s.id == id);
        state = index < 0 ? default : _instantLotteriesBuffer[index];
        return index >= 0;
    }

    /// Drops every subscriber; for tests.
    internal static void ResetEvents() => OnInstantLotteryChanged = _ => { };

    [Serializable]
    public sealed class InstantLotteryData
    {
        public List<InstantLotteryState> instantLotteries = new();
    }

    /// The request id is made once per enrolment and sent again only with its retries.
    [Serializable]
    public sealed class EnrollInstantLotteryRequest
    {
        public string id = "";
        public string requestId = "";
    }

    [Serializable]
    public sealed class EnrollInstantLotteryResponse : Response
    {
        public int reward;

        /// The answer repeats an enrolment the backend paid already under the same request id:
        /// its reward is that enrolment's, not a second win.
        public bool replay;

        /// The entered lottery's new state.
        public InstantLotteryState state;

        /// Other lotteries whose state changed.
        public List<InstantLotteryState> affectedLotteries = new();
        public Wallet wallet = Balance.Absent;
    }
}
