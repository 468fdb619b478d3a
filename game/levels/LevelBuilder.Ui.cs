using Engine;

/// The level's UI manager, the result panels and the shop on the UI that LevelUiBuilder made:
/// their panels, bars and texts, and the controls bound to their methods.
internal sealed partial class LevelBuilder
{
    private const string PrivacyPolicyUrl = "https://velmoranth.com/privacy-policy";
    private static readonly Color MaxUpgradesColor = Ulvenca.Utils.UI.UiPalette.Amber;
    private static readonly Color NotEnoughColor = Ulvenca.Utils.UI.UiPalette.Disabled;

    private static readonly (string Button, string Method)[] Controls =
    [
        ("playButton", nameof(canvasmanager.OnPlayClick)),
        ("soundButton", nameof(canvasmanager.OnSoundClick)),
        ("upgradesButton", nameof(canvasmanager.OpenUpgrades)),
        ("progressButton", nameof(canvasmanager.OpenProgressWindow)),
        ("privacyButton", nameof(canvasmanager.PrivacyPolicy)),
        ("changeButton", nameof(canvasmanager.ChangeMethod)),
        ("quitButton", nameof(canvasmanager.exit)),
        ("returnButton", nameof(canvasmanager.ExitMethod)),
        ("nextLevelButton", nameof(canvasmanager.NextLevel)),
        ("closeButton", nameof(canvasmanager.CloseUpgrades)),
    ];

    private static void BindUi(LevelUi ui)
    {
        // The bars come before the manager, so each frame it sorts the values of that frame.
        foreach (var slider in ui.Sliders) slider.AddComponent<SliderScript>().mainSlider = slider;
        var manager = ui.Root.AddComponent<canvasmanager>();
        manager.splashPanel = ui.SplashPanel;
        manager.menuPanel = ui.MenuPanel;
        manager.uIPanel = ui.HudPanel;
        manager.winPanel = ui.WinPanel;
        manager.failPanel = ui.FailPanel;
        manager.upgradesPanel = ui.UpgradesPanel;
        manager.distanceMeter = ui.DistanceMeter;
        manager.getSetGoImageList = ui.GetSetGoImages;
        manager.levelText = ui.LevelText;
        manager.menuStageText = ui.MenuStageText;
        manager.distanceText = ui.DistanceText;
        manager.currentLivesText = ui.CurrentLivesText;
        manager.soundsOnText = ui.SoundsOnText;
        manager.privacyPolicyUrl = PrivacyPolicyUrl;
        foreach (var (button, method) in Controls) ui.Buttons[button].Clicked.AddAuthoredListener(manager, method);
        var change = ui.TrackView;
        ui.Buttons["changeButton"].Clicked.AddAuthoredListener(change, nameof(ChangeView.Open));
        ui.Buttons["returnButton"].Clicked.AddAuthoredListener(change, nameof(ChangeView.Close));
        ui.SplashText.AddComponent<LocalizedUIText>().key = "connecting";

        var win = Result<WinMenu>(ui.WinPanel, ui.Buttons["win/multiplyRewardButton"]);
        var fail = Result<FailMenu>(ui.FailPanel, ui.Buttons["fail/multiplyRewardButton"]);
        ui.Buttons["replayButton"].Clicked.AddAuthoredListener(fail, nameof(FailMenu.OnReplayButton));

        var shop = ui.UpgradesPanel.AddComponent<UpgradesMenu>();
        shop.coinsText = Label(ui.UpgradesPanel, "coinsText");
        shop.maxUpgradesColor = MaxUpgradesColor;
        shop.notEnoughColor = NotEnoughColor;
        shop.speedUpgrade = Row(ui, "speedUpgrade");
        shop.lifeUpgrade = Row(ui, "lifeUpgrade");
    }

    private static T Result<T>(Node panel, Button multiply) where T : ResultMenu
    {
        var menu = panel.AddComponent<T>();
        menu.coinsEarnedText = Label(panel, "coinsEarnedText");
        menu.distanceText = Label(panel, "distanceText");
        menu.multiplyRewardButton = multiply;
        multiply.Clicked.AddAuthoredListener(menu, nameof(ResultMenu.MultiplyReward));
        return menu;
    }

    private static UpgradesMenu.Upgrade Row(LevelUi ui, string name)
    {
        var row = ui.UpgradesPanel.Transform.Find(LevelUiBuilder.UpgradeRows + "/" + name)!.Node;
        var button = ui.Buttons[name + "/UpgradeButton"];
        return new UpgradesMenu.Upgrade
        {
            UpgradeCurrentText = Label(row, "UpgradeCurrentText"),
            UpgradeCostText = Label(button.Node, "UpgradeCostText"),
            UpgradeButton = button,
            UpgradeButtonBg = button.GetComponent<Image>()!,
        };
    }

    private static Label Label(Node parent, string name) => parent.Transform.Find(name)!.GetComponent<Label>()!;
}
