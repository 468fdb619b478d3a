using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

/// The level's panels as a finger meets them: taps land on screen points, and whatever is drawn
/// on top there takes them.
[Collection(StaticStateCollection.Name)]
public sealed class LevelLayeringTests
{
    /// The middle of a control's rectangle on the screen, shown or not.
    private static Vector2 Spot(Transform control) => ((LayoutRect)control).GetScreenRect().center;

    private static Vector2 Spot(Node panel, string control) => Spot(panel.Transform.Find(control)!);

    private static Transform ReturnControl(canvasmanager ui)
    {
        foreach (var node in ui.Node.GetComponentsInChildren<Button>(includeInactive: true))
            if (node.Name == "returnButton") return node.Transform;
        throw new InvalidOperationException("The level has no return control.");
    }

    [Fact]
    public void Through_a_level_the_return_control_takes_a_tap_only_in_the_view_the_change_button_opens()
    {
        using var race = new RaceRig(rewards: new FakeRewards(initialized: false));
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        var ui = race.Ui;
        var back = Spot(ReturnControl(ui));

        Assert.False(EventSystem.ClickAt(back));
        Assert.Equal(["splashPanel"], LevelPanels.Shown(ui));

        race.Rewards.CompleteInit();
        Assert.False(EventSystem.ClickAt(back));
        Assert.True(EventSystem.ClickAt(Spot(ui.menuPanel, "changeButton")));
        Assert.Equal([], LevelPanels.Shown(ui));
        Assert.True(EventSystem.ClickAt(back));
        Assert.Equal(["menuPanel"], LevelPanels.Shown(ui));
        Assert.False(EventSystem.ClickAt(back));

        foreach (var bot in race.Bots) bot.over = true;
        Assert.True(EventSystem.ClickAt(Spot(ui.menuPanel, "playButton")));
        Assert.True(race.StepUntil(() => race.Manager.gameStart, 10f));
        Assert.False(EventSystem.ClickAt(back));
        race.Hold(true);
        Assert.True(race.StepUntil(() => race.Manager.rotate, 20f));
        Assert.False(EventSystem.ClickAt(back));
        Assert.Equal([], LevelPanels.Shown(ui));

        Assert.True(race.StepUntil(() => ui.winPanel.ActiveSelf, 15f));
        var paid = GameData.Coins;
        Assert.False(EventSystem.ClickAt(back));
        // Under the win panel, whatever lies at the shop button's place, it is not the shop button.
        var hit = EventSystem.HitTest(Spot(ui.menuPanel, "upgradesButton"));
        Assert.False(hit != null && hit.Transform.IsChildOf(ui.menuPanel.Transform));
        race.StepFor(1f);
        Assert.Equal(["winPanel"], LevelPanels.Shown(ui));
        Assert.Equal(paid, GameData.Coins);
        Assert.True(EventSystem.ClickAt(Spot(ui.winPanel, "nextLevelButton")));
        Assert.Empty(race.Errors);
    }
}
