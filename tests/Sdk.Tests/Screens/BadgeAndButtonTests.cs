using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using Ulvenca.SharedData;

namespace Sdk.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class BadgeAndButtonTests
{
    /// A UI object on a canvas of its own.
    private static Node OnCanvas<T>() where T : Behaviour
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node(typeof(T).Name);
        node.AddComponent<Image>().LayoutRect.SetParent(canvas.Transform, false);
        node.AddComponent<T>();
        return node;
    }

    [Fact]
    public void The_badge_is_shown_exactly_while_a_reward_can_be_claimed()
    {
        using var rig = new ScreensRig();
        var quest = new QuestData { id = "runs", progress = 9 };
        rig.Tracker.Quests.Add((ScreensRig.Quest("runs"), quest));
        var badge = OnCanvas<ProgressNotificator>();
        var seen = new List<bool> { badge.ActiveSelf };

        ModulesApp.Reach(AppState.ModulesInitialized);
        seen.Add(badge.ActiveSelf);
        quest.progress = 10;
        rig.Tracker.RaiseQuest();
        seen.Add(badge.ActiveSelf);
        quest.rewardClaimed = true;
        rig.Tracker.RaiseAchievement();
        seen.Add(badge.ActiveSelf);

        Assert.Equal([false, false, true, false], seen);
    }

    [Fact]
    public void The_open_button_shows_the_window_with_the_tracker()
    {
        using var rig = new ScreensRig();
        rig.Tracker.Quests.Add((ScreensRig.Quest("runs"), new QuestData { id = "runs", progress = 4 }));
        var button = OnCanvas<OpenProgressTrackerButton>();
        ModulesApp.Reach(AppState.ModulesInitialized);

        rig.Click(button.Transform);

        Assert.True(button.ActiveSelf);
        Assert.True(rig.Window.IsShown);
        Assert.Equal(["4/10"], rig.QuestRows.Select(row => row.progressText!.Text));
    }

    [Fact]
    public void Without_a_tracker_the_badge_stays_hidden_and_the_open_button_hides_itself()
    {
        using var rig = new ScreensRig(withTracker: false);
        var badge = OnCanvas<ProgressNotificator>();
        var button = OnCanvas<OpenProgressTrackerButton>();
        var buttonBefore = button.ActiveSelf;

        ModulesApp.Reach(AppState.ModulesInitialized);

        Assert.True(buttonBefore);
        Assert.False(button.ActiveSelf);
        Assert.False(badge.ActiveSelf);
        Assert.False(rig.Window.IsShown);
    }
}
