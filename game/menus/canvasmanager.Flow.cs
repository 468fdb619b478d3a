using Engine;

/// The level's controls: play, sound, the panel switches, replay, next level, quit, the privacy
/// policy and the progress window.
public sealed partial class canvasmanager
{
    private const string FinishLevelsAchievement = "achievement_finish_levels";

    public void OnPlayClick() => gamemanager.Instance!.StartGameMethod();

    public void OnSoundClick()
    {
        GameData.SoundsOn = !GameData.SoundsOn;
        SetSoundText();
    }

    public void OpenUpgrades()
    {
        splashPanel.SetActive(false);
        menuPanel.SetActive(false);
        uIPanel.SetActive(false);
        winPanel.SetActive(false);
        failPanel.SetActive(false);
        upgradesPanel.SetActive(true);
    }

    public void CloseUpgrades()
    {
        menuPanel.SetActive(true);
        uIPanel.SetActive(false);
        winPanel.SetActive(false);
        failPanel.SetActive(false);
        upgradesPanel.SetActive(false);
    }

    public void ChangeMethod() => menuPanel.SetActive(false);

    public void ExitMethod() => menuPanel.SetActive(true);

    public void RetryMethod() => MenuRetryMethod();

    /// Replays the level: its scene again.
    public void MenuRetryMethod() => Scenes.Load(levelNo);

    /// The level number is the scene's build index, so after level 30 the count starts over:
    /// finishing 30 stores 31 and opens scene 1, finishing that stores 2.
    public void NextLevel()
    {
        levelNo++;
        GameData.CurrentLevel = levelNo;
        Rewards.IncrementAchievement(FinishLevelsAchievement, 1);
        Rewards.ShowRateUsWindow();
        Scenes.Load(levelloader.BuildIndexFor(levelNo));
    }

    public void exit()
    {
        Log.Info("Quit");
        AppHost.Quit();
    }

    public void PrivacyPolicy() => AppHost.OpenUrl(privacyPolicyUrl);

    public void OpenProgressWindow()
    {
        if (Rewards.Initialized) Rewards.OpenInterface();
    }
}
