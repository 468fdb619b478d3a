using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

/// A frame loop waits for the client's answers: once the wait says so, every callback has run.
public sealed class AnswerWaitTests
{
    [Fact]
    public async Task The_wait_ends_once_every_callback_has_run_and_gives_up_on_a_call_that_outlives_it()
    {
        HeldCall? held = null;
        await using var rig = await Rig.Create(wrap: backend => held = new HeldCall(backend, "GetTitleData"));
        await rig.Login("p");
        rig.Transport!.InjectDelay(TimeSpan.FromMilliseconds(100), "GetTitleData", times: 3);
        var answered = 0;
        for (var i = 0; i < 3; i++) rig.Client.GetTitleData(new GetTitleDataRequest(), _ => Interlocked.Increment(ref answered), _ => { });

        Assert.True(rig.Client.WaitForAnswers(TimeSpan.FromSeconds(20)));
        Assert.Equal(3, answered);
        Assert.Equal(0, rig.Client.CallsUnderWay);

        // Held until let go, so it outlives the short wait however slow the machine is.
        held!.Open.Reset();
        rig.Client.GetTitleData(new GetTitleDataRequest(), _ => Interlocked.Increment(ref answered), _ => { });
        Assert.False(rig.Client.WaitForAnswers(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(1, rig.Client.CallsUnderWay);

        held.Open.Set();
        Assert.True(rig.Client.WaitForAnswers(TimeSpan.FromSeconds(20)));
        Assert.Equal(4, answered);
    }

    [Fact]
    public async Task A_call_that_outlived_its_wait_is_left_out_of_the_waits_for_the_calls_sent_after_it()
    {
        HeldCall? held = null;
        await using var rig = await Rig.Create(wrap: backend => held = new HeldCall(backend, "GetTitleData"));
        await rig.Login("p");
        var before = rig.Client.CallsSent;
        held!.Open.Reset();
        rig.Client.GetTitleData(new GetTitleDataRequest(), _ => { }, _ => { });
        var upToHeld = rig.Client.CallsSent;
        Assert.False(rig.Client.WaitForAnswers(TimeSpan.FromMilliseconds(50), sentAfter: before));

        var answered = 0;
        rig.Client.GetUserData(new GetUserDataRequest(), _ => Interlocked.Increment(ref answered), _ => Interlocked.Increment(ref answered));
        Assert.True(rig.Client.WaitForAnswers(TimeSpan.FromSeconds(20), sentAfter: upToHeld));
        Assert.Equal(1, answered);
        Assert.Equal(1, rig.Client.CallsUnderWay);
        Assert.False(rig.Client.WaitForAnswers(TimeSpan.FromMilliseconds(50)));
        held.Open.Set();
        Assert.True(rig.Client.WaitForAnswers(TimeSpan.FromSeconds(20)));
    }

    /// Holds every call of one name while Open is reset.
    private sealed class HeldCall(IBackendEndpoint inner, string call) : IBackendEndpoint
    {
        public ManualResetEventSlim Open { get; } = new(initialState: true);

        public TransportResponse Handle(string name, string? sessionTicket, ReadOnlyMemory<byte> body)
        {
            if (name == call) Open.Wait(TimeSpan.FromSeconds(20));
            return inner.Handle(name, sessionTicket, body);
        }
    }
}
