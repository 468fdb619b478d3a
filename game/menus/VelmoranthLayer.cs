using Engine;
using Ulvenca.Core;
using VelmoranthSDK;

/// The rewards layer as the game runs it: the facade, and the localization module of the
/// application it boots.
internal sealed class VelmoranthLayer : IRewardsLayer
{
    public bool Initialized => Velmoranth.Initialized;

    private static ILocalizationManager? Local
    {
        get
        {
            var app = App.Core;
            var local = app == null ? null : app.Local;
            // A module may be an engine object that was destroyed with its world.
            if (local is EngineObject engineObject && !engineObject) return null;
            return local;
        }
    }

    public void Init(Action successCallback, Action<Exception> errorCallback) => Velmoranth.Init(successCallback, errorCallback);

    public void SetLanguage(SystemLanguage language) => Velmoranth.SetLanguage(language);

    public void SetBannerShown(bool shown) => Velmoranth.SetBannerShown(shown);

    public void IncrementAchievement(string id, int amount) => Velmoranth.IncrementAchievement(id, amount);

    public void ShowRateUsWindow() => Velmoranth.ShowRateUsWindow();

    public void OpenInterface() => Velmoranth.OpenInterface();

    public bool IsRewardedReady() => Velmoranth.IsRewardedReady();

    public void ShowRewardedAd(string placement, bool showInterstitialAfter, Action<bool> resolved) =>
        Velmoranth.ShowRewardedAd(placement, showInterstitialAfter).Done(resolved);

    public void ShowInterstitialAfterRewardedAdRefused(string? placement) => Velmoranth.ShowInterstitialAfterRewardedAdRefused(placement);

    public void IncrementQuest(string id, int amount) => Velmoranth.IncrementQuest(id, amount);

    public string GetText(string key, params object[] args)
    {
        var local = Local;
        if (local == null) return args.Length == 0 ? key : string.Format(key, args);
        return args.Length == 0 ? local.GetText(key) : local.GetText(key, args);
    }

    public void WhenCoreModulesReady(Action action) => App.WaitForState(AppState.CoreModulesInitialized, action);

    public bool AddLanguageListener(Action listener)
    {
        var local = Local;
        if (local == null) return false;
        local.OnLanguageChanged += listener;
        return true;
    }

    public void RemoveLanguageListener(Action listener)
    {
        var local = Local;
        if (local != null) local.OnLanguageChanged -= listener;
    }
}
