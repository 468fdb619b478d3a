using Engine;

namespace Game.Tests.Menus;

/// Stands in for the rewards layer: records what the menus ask of it; starts when told to.
internal sealed class FakeRewards : IRewardsLayer
{
    private readonly List<Action> _waitingForCore = new();
    private Action? _success;
    private Action<Exception>? _error;
    private Action? _languageChanged;
    private Action<bool>? _adResolved;

    public FakeRewards(bool initialized = true, bool coreModulesReady = true)
    {
        Initialized = initialized;
        CoreModulesReady = coreModulesReady;
    }

    public bool Initialized { get; private set; }

    public bool CoreModulesReady { get; private set; }

    /// Texts by key, the application's sheet in English; a test may change them to stand for another language.
    public Dictionary<string, string> Texts { get; } = new(AppSheet.In(SystemLanguage.English));

    public List<string> Calls { get; } = new();

    public bool RewardedReady { get; set; }

    /// Ends the rewarded ad being shown, watched or not.
    public void FinishAd(bool watched)
    {
        var resolved = _adResolved!;
        _adResolved = null;
        resolved(watched);
    }

    /// Finishes a start-up asked for by Init.
    public void CompleteInit()
    {
        Initialized = true;
        var success = _success!;
        _success = null;
        success();
    }

    public void FailInit(Exception error) => _error!(error);

    public void ReachCoreModules()
    {
        CoreModulesReady = true;
        foreach (var action in _waitingForCore) action();
        _waitingForCore.Clear();
    }

    public void ChangeLanguage() => _languageChanged?.Invoke();

    public void Init(Action successCallback, Action<Exception> errorCallback)
    {
        Calls.Add("Init");
        _success = successCallback;
        _error = errorCallback;
    }

    public void SetLanguage(SystemLanguage language) => Calls.Add("SetLanguage " + language);

    public void SetBannerShown(bool shown) => Calls.Add("SetBannerShown " + shown);

    public void IncrementAchievement(string id, int amount) => Calls.Add($"IncrementAchievement {id} {amount}");

    public void ShowRateUsWindow() => Calls.Add("ShowRateUsWindow");

    public void OpenInterface() => Calls.Add("OpenInterface");

    public bool IsRewardedReady()
    {
        Calls.Add("IsRewardedReady");
        return RewardedReady;
    }

    public void ShowRewardedAd(string placement, bool showInterstitialAfter, Action<bool> resolved)
    {
        Calls.Add($"ShowRewardedAd {placement} {showInterstitialAfter}");
        _adResolved = resolved;
    }

    public void ShowInterstitialAfterRewardedAdRefused(string? placement) =>
        Calls.Add("ShowInterstitialAfterRewardedAdRefused " + (placement ?? "null"));

    public void IncrementQuest(string id, int amount) => Calls.Add($"IncrementQuest {id} {amount}");

    public string GetText(string key, params object[] args) =>
        Texts.TryGetValue(key, out var format) ? string.Format(format, args) : key;

    public void WhenCoreModulesReady(Action action)
    {
        if (CoreModulesReady) action();
        else _waitingForCore.Add(action);
    }

    public bool AddLanguageListener(Action listener)
    {
        _languageChanged += listener;
        return true;
    }

    public void RemoveLanguageListener(Action listener) => _languageChanged -= listener;
}
