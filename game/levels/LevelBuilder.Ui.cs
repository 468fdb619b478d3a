using Engine;

/// The level's UI manager on the UI that LevelUiBuilder made: its panels, bars and texts, and
/// the controls bound to its methods.
internal sealed partial class LevelBuilder
{
    private const string PrivacyPolicyUrl = "https://velmoranth.com/privacy-policy";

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
        ("replayButton", nameof(canvasmanager.RetryMethod)),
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
        ui.SplashText.AddComponent<LocalizedUIText>().key = "connecting";
    }
}
