using Engine;
using Ulvenca.Core;
using VelmoranthSDK.Lottery.Configs;
using VelmoranthSDK.Lottery.Models;

namespace VelmoranthSDK.Lottery;

/// The daily number raffle: the backend draws and pays; this keeps the last record it sent and
/// runs the backend's clock on from it with local real time.
public sealed class DailyLotteryHandler : LotteryHandler
{
    private float _secondsSinceLastServerTimeReceived;
    private DailyLotteryData? _data;

    public DailyLotteryHandler(ICloudScriptManager scripts, IWalletManager? wallet, LotteryConfig config) : base(scripts, wallet, config)
    {
    }

    public event Action OnDataUdpated = () => { };

    /// The backend's clock in Unix seconds.
    public long Now
    {
        get
        {
            var elapsed = (long)(Time.RealtimeSinceStartup - _secondsSinceLastServerTimeReceived);
            return (_data == null ? 0 : _data.now) + elapsed;
        }
    }

    /// Reading it moves a ticketless record whose raffle has passed one day on.
    public DailyLotteryState State
    {
        get
        {
            if (_data == null) return DailyLotteryState.AcceptingTickets;
            if (_data.tickets.Count > 0)
            {
                if (IsCurrentRaffleEnded() && _data.rewardIsReady) return DailyLotteryState.ReadyToClaimReward;
                return _data.tickets.Count >= config.dailyLottery.maximumTicketsPerRaffle
                    ? DailyLotteryState.WaitingForRaffleResults
                    : DailyLotteryState.AcceptingTickets;
            }
            if (IsCurrentRaffleEnded()) _data.nextRaffleTimestamp += 86400;
            return DailyLotteryState.AcceptingTickets;
        }
    }

    public bool IsCurrentRaffleEnded() => _data != null && _data.nextRaffleTimestamp <= Now;

    /// Negative once the raffle time has passed; zero while there is no record.
    public TimeSpan GetTimeTillNextRaffle() => _data == null ? TimeSpan.Zero : TimeSpan.FromSeconds(_data.nextRaffleTimestamp - Now);

    public DailyLotteryConfig GetConfig() => config.dailyLottery;

    /// Negative when the backend holds more tickets than the maximum.
    public int GetAvaialbleTicketAmountLeft() => config.dailyLottery.maximumTicketsPerRaffle - (_data == null ? 0 : _data.tickets.Count);

    public IEnumerable<Ticket> GetCurrentTickets()
    {
        if (_data == null)
        {
            Log.Error("Do FetchLotterySummary first, no data available");
            yield break;
        }
        foreach (var ticket in _data.tickets) yield return ticket;
    }

    public IEnumerable<DailyRaffleHistory> GetHistory()
    {
        if (_data == null) yield break;
        foreach (var entry in _data.raffleHistory) yield return entry;
    }

    public DailyRaffleHistory? GetLastRaffle() => GetHistory().LastOrDefault();

    /// Skips the backend while the coming raffle still lies ahead.
    public IPromise FetchLotteryData()
    {
        if (_data != null && GetTimeTillNextRaffle() > TimeSpan.Zero) return Promise.Resolved();
        var promise = Promise.Create();
        Call<DailyLotteryData>("GetDailyLotteryData", null, false).Done(answer =>
        {
            if (answer.code != CloudScriptResponseCode.OK || answer.result == null)
            {
                promise.Reject(new InvalidOperationException(NameOf(answer.code, answer.result)));
                return;
            }
            Take(answer.result);
            promise.Resolve();
        });
        return promise;
    }

    /// The backend checks the numbers.
    public IPromise RegisterTicket(List<int> numbers)
    {
        var promise = Promise.Create();
        var ticket = new Ticket { id = 0, numbers = numbers };
        Call<RegisterTicketResponse>("RegisterDailyLottery", CloudArgument.Object(ticket), true).Done(answer =>
        {
            var error = ErrorOf(answer);
            if (error != null)
            {
                promise.Reject(error);
                return;
            }
            Take(answer.result.data);
            OnDataUdpated();
            promise.Resolve();
        });
        return promise;
    }

    public IPromise<DailyRaffleResult> ClaimReward()
    {
        var promise = Promise<DailyRaffleResult>.Create();
        Call<DailyLotteryRewardResponse>("ClaimDailyLotteryReward", null, true).Done(answer =>
        {
            var error = ErrorOf(answer);
            // The reward may have been paid: the balance and the record are read again first.
            if (error != null && Balance.ReloadIfUnanswered(wallet, answer.code, () => Refetch().Always(() => promise.Reject(error)))) return;
            if (error != null)
            {
                promise.Reject(error);
                return;
            }
            var response = answer.result;
            Balance.Apply(wallet, response.wallet);
            var result = new DailyRaffleResult
            {
                ActualNumbers = response.raffle.numbers,
                PlayerTickets = response.ticketResults,
                TotalReward = response.totalReward,
                UnixTimestamp = response.raffle.timestamp,
            };
            Take(response.data);
            OnDataUdpated();
            promise.Resolve(result);
        });
        return promise;
    }

    /// The record as the backend holds it now, whatever the raffle time; always resolves.
    private IPromise Refetch()
    {
        var done = Promise.Create();
        Call<DailyLotteryData>("GetDailyLotteryData", null, false).Done(answer =>
        {
            if (answer.code == CloudScriptResponseCode.OK && answer.result != null)
            {
                Take(answer.result);
                OnDataUdpated();
            }
            done.Resolve();
        });
        return done;
    }

    private void Take(DailyLotteryData data)
    {
        _data = data;
        _secondsSinceLastServerTimeReceived = Time.RealtimeSinceStartup;
    }

    /// The answer's error text, or the code's name when the call itself failed; null on success.
    private static Exception? ErrorOf<T>((T result, CloudScriptResponseCode code) answer) where T : Response
    {
        if (answer.code != CloudScriptResponseCode.OK || answer.result == null) return new InvalidOperationException(NameOf(answer.code, answer.result));
        return answer.result.code == 200 ? null : new Exception(answer.result.error);
    }

    /// An OK call without a record counts as an empty answer.
    private static string NameOf(CloudScriptResponseCode code, object? result) =>
        (code == CloudScriptResponseCode.OK && result == null ? CloudScriptResponseCode.EmptyResponse : code).ToString();

    [Serializable]
    public sealed class RegisterTicketResponse : Response
    {
        public DailyLotteryData data = new();
    }
}
