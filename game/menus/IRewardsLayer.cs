using Engine;

/// What the game's menus ask of the rewards layer and its texts; the level flow reaches the
/// facade only through here, so its tests can stand in for it.
internal interface IRewardsLayer
{
    bool Initialized { get; }

    void Init(Action successCallback, Action<Exception> errorCallback);

    void SetLanguage(SystemLanguage language);

    void SetBannerShown(bool shown);

    void IncrementAchievement(string id, int amount);

    void ShowRateUsWindow();

    void OpenInterface();

    bool IsRewardedReady();

    /// Calls back with the ad's success once it resolves; a rejection calls nothing.
    void ShowRewardedAd(string placement, bool showInterstitialAfter, Action<bool> resolved);

    /// The facade's frequency rules decide whether an interstitial shows.
    void ShowInterstitialAfterRewardedAdRefused(string? placement);

    void IncrementQuest(string id, int amount);

    /// The text of a key in the current language; the key itself while there is no localization.
    string GetText(string key, params object[] args);

    /// Runs the action once the application's core modules are up (at once when they are).
    void WhenCoreModulesReady(Action action);

    /// False while there is no localization to listen to.
    bool AddLanguageListener(Action listener);

    void RemoveLanguageListener(Action listener);
}
