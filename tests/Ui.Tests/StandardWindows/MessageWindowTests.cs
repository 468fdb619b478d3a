using System.Text.RegularExpressions;
using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.StandardWindows;

[Collection(StaticStateCollection.Name)]
public sealed class MessageWindowTests
{
    [Fact]
    public void A_pop_up_shows_its_key_localized_and_its_okay_button_closes_it()
    {
        using var rig = new StandardWindowsRig();
        var popUp = rig.Get<PopUpWindow>();

        rig.Manager.Show<PopUpWindow, string>("generic_error");
        rig.Settle();
        var shown = (popUp.IsShown, popUp.messageText!.Text, Label(popUp.okayButton!).Text, rig.Stack());
        rig.Click(popUp.okayButton!);

        Assert.Equal((true, "Something went wrong.", "OK", "PopUpWindow"), shown);
        Assert.False(popUp.IsShown);
        Assert.Equal("", rig.Stack());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_toast_hides_itself_after_its_duration_of_unscaled_time_while_the_game_is_paused()
    {
        using var rig = new StandardWindowsRig();
        var toast = rig.Get<PopUpMessage>();
        Time.TimeScale = 0f;

        rig.Manager.Show<PopUpMessage, string>("#too_short");
        rig.Steps(7);
        var stillShown = (toast.IsShown, toast.messageText!.Text);
        rig.Steps(2);
        var hiding = rig.Manager.IsShowingAnimation();
        rig.Settle();

        Assert.Equal((true, "Too short"), stillShown);
        Assert.True(hiding);
        Assert.False(toast.IsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dialog_answers_its_question_once_with_the_pressed_button_and_closes(bool yes)
    {
        using var rig = new StandardWindowsRig();
        var dialog = rig.Get<DialogWindow>();
        var dropped = dialog.ShowDialog("generic_error");

        var answer = dialog.ShowDialog("#sure");
        var texts = (dialog.messageText!.Text, dialog.yesText!.Text, dialog.cancelText!.Text);
        var beforeShow = dialog.IsShown;
        rig.Manager.Show<DialogWindow>();
        rig.Settle();
        var answers = new List<bool>();
        answer.Done(answers.Add);
        var button = yes ? dialog.yesButton! : dialog.cancelButton!;
        EventSystem.Click(button.Node);
        EventSystem.Click(button.Node);
        rig.Settle();

        Assert.Equal(("Are you sure?", "Yes", "Cancel"), texts);
        Assert.False(beforeShow);
        Assert.Equal([yes], answers);
        Assert.Equal(PromiseState.Pending, dropped.CurrentState);
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void Text_entry_starts_from_its_arguments_refuses_a_short_text_with_a_toast_and_answers_a_long_enough_one()
    {
        using var rig = new StandardWindowsRig();
        var entry = rig.Get<EnterTextWindow>();
        var toast = rig.Get<PopUpMessage>();

        var result = rig.Manager.Show<EnterTextWindow, EnterTextArgs, string>(
            new EnterTextArgs { titleKey = "#enter_name", characherLimit = 5, minCharsAmount = 3, originalText = "Al" });
        rig.Settle();
        var started = (entry.title!.Text, entry.textField!.Text, entry.textField.CharacterLimit, Label(entry.confirmButton!).Text);
        rig.Click(entry.confirmButton!);
        var refused = (toast.IsShown, toast.messageText!.Text, entry.IsShown, result.CurrentState);
        entry.textField.Text = "Alexander";
        rig.Click(entry.confirmButton!);
        string? answer = null;
        result.Done(text => answer = text);

        Assert.Equal(("Enter your name", "Al", 5, "Confirm"), started);
        Assert.Equal((true, "Too short", true, PromiseState.Pending), refused);
        Assert.Equal("Alexa", answer);
        Assert.False(entry.IsShown);
    }

    [Fact]
    public void Text_entry_draws_the_text_in_its_field_and_the_placeholder_when_the_field_is_empty()
    {
        using var rig = new StandardWindowsRig();
        var entry = rig.Get<EnterTextWindow>();
        rig.Manager.Show<EnterTextWindow, EnterTextArgs, string>(
            new EnterTextArgs { titleKey = "#enter_name", characherLimit = 12, minCharsAmount = 3, originalText = "Player" });
        rig.Settle();

        var filled = Fields(ScreenCapture.Dump());
        entry.textField!.Text = "";
        var empty = Fields(ScreenCapture.Dump());

        Assert.Equal(["Text: Player"], filled);
        Assert.Equal(["Placeholder: Enter your name"], empty);
    }

    /// The texts drawn in the field, as "name: text".
    private static string[] Fields(string dump) => Regex.Matches(dump, "^ *Label \"(Text|Placeholder)\" .* #[0-9A-F]+ \"([^\"]*)\"", RegexOptions.Multiline)
        .Select(m => m.Groups[1].Value + ": " + m.Groups[2].Value)
        .ToArray();

    [Fact]
    public void The_process_window_closes_when_its_work_succeeds_and_offers_its_close_button_on_an_error()
    {
        using var rig = new StandardWindowsRig();
        var process = rig.Get<ProcessWindow>();
        var failing = Promise.Create();

        rig.Manager.Show<ProcessWindow, IPromise>(failing);
        rig.Settle();
        var working = Panels(process);
        failing.Reject(new InvalidOperationException("offline"));
        var failed = Panels(process);
        rig.Click(process.closeButton!);
        var closed = process.IsShown;
        var working2 = Promise.Create();
        rig.Manager.Show<ProcessWindow, IPromise>(working2);
        rig.Settle();
        var again = Panels(process);
        working2.Resolve();
        rig.Settle();

        Assert.Equal((true, true, false, false, true), working);
        Assert.Equal((false, false, true, true, true), failed);
        Assert.False(closed);
        Assert.Equal((true, true, false, false, true), again);
        Assert.False(process.IsShown);
    }

    private static (bool process, bool icon, bool error, bool close, bool shown) Panels(ProcessWindow window) =>
        (window.processPanel!.ActiveSelf, window.progressIcon!.Node.ActiveSelf, window.errorPanel!.ActiveSelf,
            window.closeButton!.Node.ActiveSelf, window.IsShown);

    private static Label Label(Button button) => button.GetComponentInChildren<Label>()!;
}
