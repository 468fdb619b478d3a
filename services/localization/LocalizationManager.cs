using Engine;
using Ulvenca.Core;

namespace Ulvenca.Localization;

/// Texts by key, one table per language, built from a sheet: the local copy in the persistent
/// data folder, else the packed one. After start-up a published copy is downloaded; it becomes the
/// local copy and adds the texts the tables lack.
[DefaultModule]
[Configurable(typeof(LocalizationConfig))]
[DependsOnModules(typeof(INetworkManager), typeof(ISerializator))]
public sealed partial class LocalizationManager : Module, ILocalizationManager
{
    /// The resources path of the packed sheet.
    public const string fileName = "localization";

    private const int DownloadTimeoutSeconds = 2;

    private static readonly Action Noop = () => { };

    private readonly HashSet<string> _warnings = new(StringComparer.Ordinal);
    private readonly Dictionary<SystemLanguage, Dictionary<string, string>> _dict = new();
    private Promise? _downloadPromise;

    public LocalizationManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    /// A manifest entry without a configuration: no sheet, English, keys for texts.
    public LocalizationManager() : this(null)
    {
    }

    public event Action OnLanguageChanged = Noop;

    public SystemLanguage CurrentLanguage { get; private set; } = SystemLanguage.English;

    /// The local copy of the sheet, whatever its separator.
    internal static string LocalCopyPath => AppHost.PersistentDataPath + "/localization.csv";

    /// The start-up's download of the published sheet, when one was asked for.
    internal IPromise<string>? SheetDownload { get; private set; }

    private LocalizationConfig? Config => GetModuleConfig<LocalizationConfig>();

    private SystemLanguage FallbackLanguage
    {
        get
        {
            var config = Config;
            return config ? config!.fallbackLanguage : SystemLanguage.English;
        }
    }

    private bool AllowEnglishOnly
    {
        get
        {
            var config = Config;
            return config && config!.allowEnglishOnly;
        }
    }

    public IEnumerable<SystemLanguage> GetAvailableLanguages()
    {
        var config = Config;
        if (!config) yield break;
        foreach (var entry in config!.availableLanguages) yield return entry.language;
    }

    public Sprite? GetLanguageIcon(SystemLanguage language)
    {
        var config = Config;
        if (!config) return null;
        foreach (var entry in config!.availableLanguages)
        {
            if (entry.language == language) return entry.icon;
        }
        return null;
    }

    public string GetText(string key)
    {
        if (TryLookUp(key, CurrentLanguage, out var text)) return text;
        Warn("Using fallback language for key <b>" + key + "</b>!");
        TryLookUp(key, FallbackLanguage, out text);
        return text;
    }

    public string GetText(string key, params object[] args)
    {
        var text = GetText(key);
        try
        {
            return string.Format(text, args);
        }
        // No argument array at all is a bad format too.
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            LogError("Invalid format for localization key " + key + "!");
            return GetText(key);
        }
    }

    /// Announces even an unchanged language, then stores it.
    public void SetLanguage(SystemLanguage language)
    {
        if (AllowEnglishOnly) language = SystemLanguage.English;
        CurrentLanguage = language;
        OnLanguageChanged();
        var store = App.Serializator;
        if (store != null) store.Serialize(new SelectedLanguage { language = language }, true);
    }

    public IPromise<string> Download(INetworkManager networkManager)
    {
        var config = Config;
        return networkManager.Get(config ? config!.publishedGoogleSheetUrl : "", DownloadTimeoutSeconds);
    }

    protected override IPromise GetInitPromise()
    {
        _downloadPromise = Promise.Create();
        var config = Config;
        if (!config || string.IsNullOrEmpty(config!.publishedGoogleSheetUrl))
        {
            Warn("Cannot download localization, invalid url");
            _downloadPromise.Resolve();
            return _downloadPromise;
        }
        ReadLocalSheet();
        RestoreLanguage();
        _downloadPromise.Resolve();
        var network = App.Net;
        // A failed download changes nothing; the next start-up tries again.
        if (network != null) SheetDownload = Download(network).Done(OnSheetDownloaded);
        return _downloadPromise;
    }

    /// Neither announces nor stores, except on the first run, where the device's language is set.
    /// A record that can't be read counts as none.
    private void RestoreLanguage()
    {
        if (AllowEnglishOnly)
        {
            CurrentLanguage = SystemLanguage.English;
            return;
        }
        var store = App.Serializator;
        if (store != null && store.Deserialize(typeof(SelectedLanguage)) is SelectedLanguage selected)
        {
            CurrentLanguage = selected.language;
            return;
        }
        SetLanguage(AppHost.SystemLanguage);
    }

    private bool TryLookUp(string key, SystemLanguage language, out string text)
    {
        var trimmed = key.Trim();
        text = trimmed;
        if (!_dict.TryGetValue(language, out var table))
        {
            Warn(string.Format("{0} is not localized!", language));
            return false;
        }
        if (!table.TryGetValue(trimmed, out var found))
        {
            Warn(string.Format("Localization key <b>{0}</b> for <b>{1}</b> is not localized!", trimmed, language));
            return false;
        }
        text = found;
        return true;
    }

    /// Each distinct text once per run; remembered even while logging is off.
    private void Warn(string text)
    {
        if (_warnings.Add(text)) LogWarning(text);
    }

    /// The player's chosen language, kept in the record store.
    [Serializable]
    public struct SelectedLanguage
    {
        public SystemLanguage language;
    }
}
