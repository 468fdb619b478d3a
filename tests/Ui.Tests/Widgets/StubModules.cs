using System.Globalization;
using Engine;
using Ulvenca.Core;

namespace Ui.Tests.Widgets;

/// Texts by (language, key); a missing text gives the key back, as the real module does.
internal sealed class StubLocalization : StubModule, ILocalizationManager
{
    private readonly Dictionary<(SystemLanguage, string), string> _texts = new();
    private readonly Dictionary<SystemLanguage, Sprite> _icons = new();

    public List<SystemLanguage> Languages { get; } = [SystemLanguage.English, SystemLanguage.Russian];

    public List<SystemLanguage> SetLanguageCalls { get; } = new();

    public SystemLanguage CurrentLanguage { get; private set; } = SystemLanguage.English;

    public event Action OnLanguageChanged = () => { };

    public StubLocalization Text(string key, string english, string? russian = null)
    {
        _texts[(SystemLanguage.English, key)] = english;
        if (russian != null) _texts[(SystemLanguage.Russian, key)] = russian;
        return this;
    }

    /// Every text of the application's sheet, in both its languages; texts set after it win.
    public StubLocalization Sheet()
    {
        foreach (var language in Languages)
        {
            foreach (var (key, text) in AppSheet.In(language)) _texts[(language, key)] = text;
        }
        return this;
    }

        public StubLocalization Icon(SystemLanguage language, Sprite icon)
    {
        _icons[language] = icon;
        return this;
    }

    public IEnumerable<SystemLanguage> GetAvailableLanguages() => Languages;

    public string GetText(string key) => _texts.TryGetValue((CurrentLanguage, key), out var text) ? text : key;

    public string GetText(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, GetText(key), args);

    public void SetLanguage(SystemLanguage language)
    {
        SetLanguageCalls.Add(language);
        CurrentLanguage = language;
        OnLanguageChanged();
    }

    public IPromise<string> Download(INetworkManager networkManager) => throw new NotSupportedException();

    public Sprite? GetLanguageIcon(SystemLanguage language) => _icons.GetValueOrDefault(language);
}

internal sealed class StubWallet : StubModule, IWalletManager
{
    public StatefulEvent<int> Balance { get; } = new(0);

    public IStatefulEvent<int> Credits => Balance;

    public string? Country => null;

    public IPromise Refresh() => throw new NotSupportedException();

    public void ForceRefresh(int amount) => throw new NotSupportedException();
}

/// Answers each rewarded show with the next result of its list, noting the real time of the ask.
internal sealed class StubAds : StubModule, IAdsManager
{
    private readonly Queue<RewardedShowResult> _results;

    public StubAds(IEnumerable<RewardedShowResult> results) => _results = new Queue<RewardedShowResult>(results);

    public List<(string placement, float time)> Shows { get; } = new();

    public IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        Shows.Add((placementId, Time.RealtimeSinceStartup));
        return Promise<RewardedShowResult>.Resolved(_results.Count > 0 ? _results.Dequeue() : RewardedShowResult.Error);
    }

    public IStatefulEvent<bool> BannerShown => throw new NotSupportedException();
    public bool IsBannerEnabled => false;
    public event Action<string> OnRewardedShowStarted = _ => { };
    public event Action OnRewardedAdLoaded = () => { };
    public event Action<string> OnRewardedSuccessfully = _ => { };
    public event Action<string> OnRewardedClosed = _ => { };
    public event Action<string> OnRewardedAttemptToShow = _ => { };
    public event Action<RewardedAdErrorArgs> OnRewardedError = _ => { };
    public event Action OnInterstitialWatched = () => { };
    public bool IsRewardedReady() => true;
    public void SetBannerShown(bool shown) => throw new NotSupportedException();
    public IPromise<bool> ShowRewardedWithLoadingWindow(string placementId) => throw new NotSupportedException();
    public IPromise ShowInterstitial(string placementId) => throw new NotSupportedException();
    public bool IsInterstitialReady() => false;
}
