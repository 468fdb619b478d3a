using Backend.Local;
using Backend.Rewards;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.SharedData;
using Wire;

namespace Services.Tests.Cloud;

/// A session the backend no longer takes, a backend that does not answer, a login that lands on
/// another account: the cloud modules heal by themselves, counted in frames whose answers all
/// arrive in the next frame.
[Collection(StaticStateCollection.Name)]
public sealed class SessionHealingTests
{
    [Serializable]
    public sealed class SpendAnswer
    {
        public int code;
        public Wallet wallet;
    }

    /// Hands the calls to whichever backend is current: a server replaced by another.
    private sealed class SwitchedEndpoint(IBackendEndpoint target) : IBackendEndpoint
    {
        public IBackendEndpoint Target { get; set; } = target;

        public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body) =>
            Target.Handle(call, sessionTicket, body);
    }

    /// How the session went: the ticket expired on the backend, the client forgot it, or every
    /// ticket arrives forged (so the call after the new login is refused too) -> the call's code,
    /// and whether the device is connected afterwards.
    [Theory]
    [InlineData("expired", CloudScriptResponseCode.OK, true)]
    [InlineData("forgotten", CloudScriptResponseCode.OK, true)]
    [InlineData("forged", CloudScriptResponseCode.NotLoggedIn, false)]
    public void A_call_that_finds_no_session_logs_in_again_once_and_goes_on(string lost, CloudScriptResponseCode code, bool connected)
    {
        using var rig = new CloudRig(options: o => o.SessionLifetime = TimeSpan.FromMinutes(10));
        var frames = new SettledFrames(rig.World);
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();
        var player = auth.Profile!.Id;
        switch (lost)
        {
            case "expired":
                rig.Clock.Now += TimeSpan.FromMinutes(11);
                break;
            case "forgotten":
                rig.Client.ForgetAllCredentials();
                break;
            default:
                rig.Spy.ForgedTicket = "forged-ticket";
                break;
        }

        var call = new Settled<(Wallet result, CloudScriptResponseCode code)>(gateway.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        frames.StepUntil(() => call.Done);

        Assert.Equal(code, call.Value.code);
        Assert.Equal(2, rig.Sent("LoginWithCustomID"));
        Assert.Equal(player, auth.Profile!.Id);
        Assert.Equal(connected, auth.Connected.Value);
    }

    /// A server error without the backend's envelope, or an answer cut short: neither is the backend's answer.
    [Theory]
    [InlineData(TransportFault.ServerError)]
    [InlineData(TransportFault.MalformedAnswer)]
    public void While_the_backend_does_not_answer_logins_back_off_from_one_second_doubling_to_thirty_and_go_on_once_it_answers(TransportFault fault)
    {
        using var rig = new CloudRig();
        var frames = new SettledFrames(rig.World);
        rig.Transport.InjectFault(fault, "LoginWithCustomID");
        var auth = new PlayfabAuthManager(rig.Link("Configs/PlayfabConfig", CloudRig.AuthConfig(",\"useAdvertisementdIdForAuth\":false")));
        var attempts = new List<float>();
        var failures = new List<float>();
        auth.OnLoginAttempt += () => attempts.Add(Engine.Time.UnscaledTime);
        // Every failed login sets the flag (and notifies) as its answer is handled.
        auth.Connected.OnValueChanged += _ => failures.Add(Engine.Time.UnscaledTime);
        rig.Start(auth);

        frames.StepFor(100f);

        // Each wait runs from a failed answer to the next attempt.
        var waits = failures.Zip(attempts.Skip(1), (failed, next) => next - failed).ToList();
        float[] backOff = [1, 2, 4, 8, 16, 30, 30];
        Assert.Equal(backOff.Length, waits.Count);
        Assert.All(backOff.Zip(waits), pair => Assert.InRange(pair.Second, pair.First - 0.01f, pair.First + 0.11f));
        // An attempt's failure comes in the frame after it.
        Assert.All(attempts.Zip(failures), pair => Assert.Equal(0.1f, pair.Second - pair.First, 0.01f));
        Assert.False(auth.Connected.Value);

        rig.Transport.ClearFaults();
        frames.StepUntil(() => auth.Connected.Value, frames: 350);
        Assert.Equal(backOff.Length + 2, attempts.Count);
        Assert.Equal(rig.Backend.FindPlayerByCustomId(rig.DeviceId), auth.Profile!.Id);
    }

    [Fact]
    public void The_first_answer_of_any_call_ends_the_back_off_and_the_login_comes_at_once()
    {
        using var rig = new CloudRig();
        var frames = new SettledFrames(rig.World);
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();
        var attempts = 0;
        auth.OnLoginAttempt += () => attempts++;
        rig.Transport.InjectFault(TransportFault.ServerError);

        var lost = new Settled<(Wallet result, CloudScriptResponseCode code)>(gateway.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        frames.StepUntil(() => lost.Done);
        Assert.Equal(CloudScriptResponseCode.NoInternet, lost.Value.code);
        frames.StepFor(9f);
        Assert.Equal(3, attempts);
        Assert.False(auth.Connected.Value);

        // The next attempt is due some 7 s on; the session still holds, and an answered call shows the backend is back.
        rig.Transport.ClearFaults();
        var answered = new Settled<(Wallet result, CloudScriptResponseCode code)>(gateway.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        // The call's answer, the advertising identifier and the login's answer: a frame each.
        frames.StepUntil(() => auth.Connected.Value, frames: 3);

        Assert.Equal(CloudScriptResponseCode.OK, answered.Value.code);
        Assert.Equal(4, attempts);
    }

    [Fact]
    public void A_time_out_alone_leaves_the_device_connected()
    {
        using var rig = new CloudRig();
        var frames = new SettledFrames(rig.World);
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();
        var flag = new List<bool>();
        auth.Connected.OnValueChanged += flag.Add;
        rig.Transport.InjectFault(TransportFault.Timeout, "GetWallet", times: 1);

        var slow = new Settled<(Wallet result, CloudScriptResponseCode code)>(gateway.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        frames.StepUntil(() => slow.Done);

        Assert.Equal(CloudScriptResponseCode.NoInternet, slow.Value.code);
        Assert.Empty(flag);
        Assert.Equal(1, rig.Sent("LoginWithCustomID"));
    }

    [Fact]
    public void A_login_that_lands_on_another_account_reads_the_wallet_before_the_players_calls_go_on()
    {
        using var rig = new CloudRig(options: o => o.FunctionSets.Add(new RewardsFunctions()));
        using var empty = new LocalBackend(new LocalBackendOptions { TitleId = CloudRig.TitleId, FunctionSets = { new RewardsFunctions() } });
        var endpoint = new SwitchedEndpoint(rig.Scripted);
        rig.UseTransport(new InProcessTransport(endpoint));
        var frames = new SettledFrames(rig.World);
        var auth = rig.LoggedIn();
        var first = auth.Profile!.Id!;
        rig.Backend.TryChangeBalance(first, ServiceFunctions.CreditsCurrency, 100, out _);
        var gateway = rig.StartGateway();
        var wallet = rig.StartWallet();
        frames.StepUntil(() => wallet.Initialized);
        Assert.Equal(100, wallet.Credits.Value);

        // The backend starts again on an empty database: the ticket and the account are gone.
        endpoint.Target = empty;
        int? shownAtAnswer = null;
        var spend = new Settled<(SpendAnswer result, CloudScriptResponseCode code)>(
            gateway.ExecuteCloudScript<SpendAnswer>("SpendDravels", new { amount = 10 }, true, false)
                .Done(_ => shownAtAnswer = wallet.Credits.Value));
        frames.StepUntil(() => spend.Done);

        var second = empty.FindPlayerByCustomId(rig.DeviceId);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal(second, auth.Profile!.Id);
        Assert.Equal(0, shownAtAnswer);
        Assert.Equal(CloudScriptResponseCode.OK, spend.Value.code);
        Assert.NotEqual(200, spend.Value.result!.code);
        Assert.Equal(0, empty.GetBalance(second!, ServiceFunctions.CreditsCurrency));
    }
}
