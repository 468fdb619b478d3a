using System.Text.Json.Nodes;
using Engine;
using Sdk.Tests.Doubles;
using VelmoranthSDK.Lottery;
using VelmoranthSDK.Lottery.Configs;
using VelmoranthSDK.Lottery.Models;

namespace Sdk.Tests.Lotteries;

[Collection(StaticStateCollection.Name)]
public sealed class DailyRaffleTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();
    private readonly FakeScripts _scripts = new();
    private readonly FakeWallet _wallet = new();
    private readonly DailyLotteryHandler _daily;

    public DailyRaffleTests()
    {
        _daily = new DailyLotteryHandler(_scripts, _wallet, new LotteryConfig());
        _wallet.Set(100);
    }

    public void Dispose() => _sdk.Dispose();

    private void Fetch(string record)
    {
        _scripts.Answer("GetDailyLotteryData", record);
        _daily.FetchLotteryData();
    }

    [Fact]
    public void The_clock_runs_on_from_the_backends_now_with_local_real_time_truncated_to_seconds()
    {
        _sdk.World.Step(50f);
        Fetch(LotteryRig.Daily(now: 1000));

        _sdk.World.Step(10.7f);

        Assert.Equal(1010, _daily.Now);
    }

    [Theory]
    [InlineData(2, -10, true, DailyLotteryState.ReadyToClaimReward)]
    [InlineData(2, -10, false, DailyLotteryState.AcceptingTickets)]
    [InlineData(5, -10, false, DailyLotteryState.WaitingForRaffleResults)]
    [InlineData(5, 100, true, DailyLotteryState.WaitingForRaffleResults)]
    [InlineData(6, 100, false, DailyLotteryState.WaitingForRaffleResults)]
    [InlineData(2, 100, true, DailyLotteryState.AcceptingTickets)]
    [InlineData(0, 100, false, DailyLotteryState.AcceptingTickets)]
    [InlineData(0, -10, true, DailyLotteryState.AcceptingTickets)]
    public void The_state_follows_tickets_raffle_time_and_reward_flag(int tickets, int raffleIn, bool ready, DailyLotteryState state)
    {
        Fetch(LotteryRig.Daily(now: 1000, next: 1000 + raffleIn, tickets: tickets, ready: ready));

        Assert.Equal(state, _daily.State);
        Assert.Equal(5 - tickets, _daily.GetAvaialbleTicketAmountLeft());
    }

    [Fact]
    public void A_ticketless_record_two_days_old_moves_one_day_per_read()
    {
        Fetch(LotteryRig.Daily(now: 200000, next: 200000 - 2 * 86400));

        Assert.Equal(DailyLotteryState.AcceptingTickets, _daily.State);
        Assert.Equal(TimeSpan.FromDays(-1), _daily.GetTimeTillNextRaffle());
        Assert.True(_daily.IsCurrentRaffleEnded());

        _ = _daily.State;
        Assert.Equal(TimeSpan.Zero, _daily.GetTimeTillNextRaffle());
        _ = _daily.State;
        Assert.False(_daily.IsCurrentRaffleEnded());
    }

    [Fact]
    public void A_fetch_asks_the_backend_only_once_the_coming_raffle_is_due()
    {
        Fetch(LotteryRig.Daily(now: 1000, next: 1002));
        _sdk.World.Step(1f);

        _daily.FetchLotteryData();
        Assert.Equal(1, _scripts.CallsOf("GetDailyLotteryData"));

        _sdk.World.Step(1f);
        Fetch(LotteryRig.Daily(now: 1002, next: 90000));
        Assert.Equal(2, _scripts.CallsOf("GetDailyLotteryData"));
        Assert.Equal(new FakeScripts.Call("GetDailyLotteryData", null, false, false), _scripts.Calls[^1]);
    }

    [Fact]
    public void Without_a_record_tickets_are_empty_and_logged_and_the_time_is_zero()
    {
        Assert.Empty(_daily.GetCurrentTickets());
        Assert.Equal(["Do FetchLotterySummary first, no data available"], _sdk.Lines(LogLevel.Error));
        Assert.Equal(TimeSpan.Zero, _daily.GetTimeTillNextRaffle());
        Assert.Null(_daily.GetLastRaffle());
    }

    [Fact]
    public void A_registered_ticket_replaces_the_record_and_announces_it()
    {
        var updates = 0;
        _daily.OnDataUdpated += () => updates++;
        _scripts.Answer("RegisterDailyLottery", $$"""{"code":200,"data":{{LotteryRig.Daily(tickets: 1)}}}""");
        var done = false;

        _daily.RegisterTicket([4, 8, 15, 16]).Done(() => done = true);

        Assert.True(done);
        Assert.Equal(1, updates);
        Assert.Single(_daily.GetCurrentTickets());
        var call = Assert.Single(_scripts.Calls);
        Assert.Equal("RegisterDailyLottery", call.Method);
        Assert.Equal("""{"id":0,"numbers":[4,8,15,16]}""", Assert.IsAssignableFrom<JsonNode>(call.Args).ToJsonString());
        Assert.True(call.LogStreamEvent);
    }

    [Theory]
    [InlineData("RegisterDailyLottery")]
    [InlineData("ClaimDailyLotteryReward")]
    public void Refused_operations_reject_with_the_backends_text_or_the_codes_name_and_keep_the_record(string method)
    {
        Fetch(LotteryRig.Daily(now: 1000, next: 5000, tickets: 2));
        _scripts.Answer(method, """{"code":409,"error":"No more tickets for this raffle"}""").Fail(method, Ulvenca.Core.CloudScriptResponseCode.NotLoggedIn);
        var errors = new List<Exception>();

        for (var i = 0; i < 2; i++)
        {
            if (method == "ClaimDailyLotteryReward") _daily.ClaimReward().Catch(errors.Add);
            else _daily.RegisterTicket([1, 2, 3]).Catch(errors.Add);
        }

        Assert.Equal(["No more tickets for this raffle", "NotLoggedIn"], errors.Select(e => e.Message));
        Assert.IsType<InvalidOperationException>(errors[1]);
        Assert.Equal(2, _daily.GetCurrentTickets().Count());
        Assert.Equal(100, _wallet.Credits.Value);
    }

    [Fact]
    public void A_claim_pays_from_the_answers_wallet_before_announcing_the_new_record()
    {
        Fetch(LotteryRig.Daily(now: 1000, next: 900, tickets: 1, ready: true));
        var balanceAtUpdate = -1;
        _daily.OnDataUdpated += () => balanceAtUpdate = _wallet.Credits.Value;
        _scripts.Answer("ClaimDailyLotteryReward", $$$"""
            {"code":200,"data":{{{LotteryRig.Daily(now: 1001, next: 86400)}}},"totalReward":20,
             "ticketResults":[{"ticket":{"id":1,"numbers":[1,2,3,4]},"numbersGuessed":2,"reward":20}],
             "raffle":{"id":6,"numbers":[2,3,9,40],"timestamp":900},"wallet":{"rubyCredits":120,"country":"US"}}
            """);
        DailyRaffleResult? result = null;

        _daily.ClaimReward().Done(r => result = r);

        Assert.Equal(120, balanceAtUpdate);
        Assert.Equal([2, 3, 9, 40], result!.ActualNumbers);
        Assert.Equal(20, result.TotalReward);
        Assert.Equal(900, result.UnixTimestamp);
        Assert.Equal(2, Assert.Single(result.PlayerTickets).numbersGuessed);
        Assert.Equal(DailyLotteryState.AcceptingTickets, _daily.State);
        Assert.Equal(1001, _daily.Now);
    }
}
