using Engine;
using Game.Tests.Race;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace Game.Tests.Menus;

/// Taps by position on the level's controls while one of the application's windows is up over
/// them: none of them is reached.
[Collection(StaticStateCollection.Name)]
public sealed class WindowCoverTests
{
    /// The window from its template, up over the level on a root of its own, as the windows
    /// manager places it.
    private static void Over<T>(RaceRig race, string path) where T : Window
    {
        VelmoranthSDK.SdkTemplates.Register(race.World.Resources);
        var root = new Node("Window").AddComponent<Canvas>();
        var window = EngineObject.Instantiate(race.World.Resources.Load<T>(path)!, root.Transform);
        window.Init(new Node("windows").AddComponent<WindowsManager>());
        window.Node.SetActive(true);
        race.Step();
    }

    /// Taps the middle of every button under the panel; the names of those that were reached.
    private static List<string> TapEach(Node panel)
    {
        var reached = new List<string>();
        var buttons = panel.GetComponentsInChildren<Button>();
        foreach (var button in buttons)
        {
            var name = button.Name;
            button.Clicked.AddListener(() => reached.Add(name));
        }
        foreach (var button in buttons) EventSystem.ClickAt(button.LayoutRect.GetScreenRect().center);
        return reached;
    }

    [Fact]
    public void Under_the_rating_window_no_control_of_the_menu_is_reached()
    {
        using var race = new RaceRig();
        race.Load(1);
        race.Step();
        Over<RateUsWindow>(race, RateUsWindowTemplate.Path);

        Assert.Empty(TapEach(race.Ui.menuPanel));
        Assert.Empty(race.World.App.OpenedUrls);
        Assert.False(race.World.QuitRequested);
    }

    [Fact]
    public void Under_the_ad_loading_window_no_control_of_the_win_panel_is_reached()
    {
        using var race = new RaceRig();
        race.Rewards.RewardedReady = true;
        race.Load(1);
        race.Step();
        race.Ui.menuPanel.SetActive(false);
        race.Ui.winPanel.SetActive(true);
        race.Step();
        Over<AdLoadingWindow>(race, StandardWindowTemplates.Folder + nameof(AdLoadingWindow));

        Assert.Empty(TapEach(race.Ui.winPanel));
        Assert.DoesNotContain(race.Rewards.Calls, call => call.StartsWith("ShowRewardedAd") || call.StartsWith("IncrementAchievement"));
    }
}
