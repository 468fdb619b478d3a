using Ulvenca.Core;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class WindowResultTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public WindowResultTests()
    {
        _rig.WithStandardWindows();
        _rig.PopUp<ChoiceWindow>("ChoiceWindow");
        _rig.PopUp<MessageWindow>("MessageWindow");
        _rig.PopUp<AskWindow>("AskWindow");
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AResultSettlesOncePerShowWithTheFirstAnswer()
    {
        var window = _rig.Get<ChoiceWindow>();
        var answers = new List<string>();

        var first = _rig.Manager.Show<ChoiceWindow, int>();
        first.Done(v => answers.Add("first " + v)).Catch(e => answers.Add("first " + e.Message));
        _rig.Settle();
        window.Answer(1);
        window.Answer(2);
        window.Fail(new Exception("late"));
        Assert.True(window.Resolved);
        window.Hide();
        _rig.Settle();

        var second = _rig.Manager.Show<ChoiceWindow, int>();
        Assert.NotSame(first, second);
        Assert.False(window.Resolved);
        Assert.Equal(PromiseState.Pending, second.CurrentState);
        second.Done(v => answers.Add("second " + v)).Catch(e => answers.Add("second " + e.Message));
        window.Fail(new Exception("closed"));
        window.Answer(3);

        Assert.Equal(["first 1", "second closed"], answers);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void ShowingAShownResultWindowStillGivesAFreshPromise()
    {
        var first = _rig.Manager.Show<ChoiceWindow, int>();
        _rig.Settle();

        var second = _rig.Manager.Show<ChoiceWindow, int>();

        Assert.NotSame(first, second);
        Assert.False(_rig.Manager.IsShowingAnimation());
        Assert.True(_rig.Get<ChoiceWindow>().IsShown);
        Assert.Same(second, _rig.Get<ChoiceWindow>().Result);
    }

    [Fact]
    public void ArgumentsAreSetWhenAskedAndKeptBetweenShows()
    {
        var window = _rig.Get<MessageWindow>();
        _rig.Get<PopUpA>().Show();

        // Both shows wait behind the running animation; the arguments do not.
        Assert.Same(window, _rig.Manager.Show<MessageWindow, string>("first"));
        _rig.Manager.Show<MessageWindow, string>("second");
        _rig.Settle();
        Assert.Equal(["second"], window.Seen);

        window.Hide();
        _rig.Settle();
        window.Show();
        _rig.Settle();
        window.Hide();
        _rig.Settle();
        window.Show("third");
        _rig.Settle();
        Assert.Equal(["second", "second", "third"], window.Seen);
    }

    [Fact]
    public void AWindowWithArgumentsAndResultSeesItsArgumentsAndAnswersOnce()
    {
        var window = _rig.Get<AskWindow>();
        var answers = new List<int>();

        _rig.Manager.Show<AskWindow, string, int>("question").Done(answers.Add);
        _rig.Settle();
        window.Answer(5);
        window.Answer(6);

        Assert.Equal(["question"], window.Seen);
        Assert.Equal([5], answers);
    }

    [Fact]
    public void TheHidePromiseResolvesAtTheEndOfTheNextHide()
    {
        var window = _rig.Get<PopUpA>();
        var hidePromise = window.HidePromise;
        Assert.Same(hidePromise, window.HidePromise);
        window.Show();
        _rig.Settle();

        window.Hide();
        _rig.Steps(2);
        Assert.Equal(PromiseState.Pending, hidePromise.CurrentState);
        _rig.Settle();

        Assert.Equal(PromiseState.Resolved, hidePromise.CurrentState);
        Assert.NotSame(hidePromise, window.HidePromise);
        Assert.Equal(PromiseState.Pending, window.HidePromise.CurrentState);
    }
}
