using Platform.Backend.Models;

namespace Platform.Tests.Backend;

/// A frame loop waits for the client's answers: once the wait says so, every callback has run.
public sealed class AnswerWaitTests
{
    [Fact]
    public async Task The_wait_ends_once_every_callback_has_run_and_gives_up_on_a_call_that_outlives_it()
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        rig.Transport!.InjectDelay(TimeSpan.FromMilliseconds(100), "GetTitleData", times: 3);
        var answered = 0;
        for (var i = 0; i < 3; i++) rig.Client.GetTitleData(new GetTitleDataRequest(), _ => Interlocked.Increment(ref answered), _ => { });

        Assert.True(rig.Client.WaitForAnswers(TimeSpan.FromSeconds(20)));
        Assert.Equal(3, answered);
        Assert.Equal(0, rig.Client.CallsUnderWay);

        rig.Transport.InjectDelay(TimeSpan.FromSeconds(1), "GetTitleData", times: 1);
        rig.Client.GetTitleData(new GetTitleDataRequest(), _ => { }, _ => { });
        Assert.False(rig.Client.WaitForAnswers(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(1, rig.Client.CallsUnderWay);
    }
}
