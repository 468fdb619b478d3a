using Engine;

namespace Ulvenca.Core;

/// Texts by key in the current language, with a fallback language.
[ModuleGroup(ModuleGroups.Core)]
public interface ILocalizationManager : IModule
{
    IEnumerable<SystemLanguage> GetAvailableLanguages();

    SystemLanguage CurrentLanguage { get; }

    /// The text in the current language, else in the fallback language, else the key itself.
    string GetText(string key);

    string GetText(string key, params object[] args);

    event Action OnLanguageChanged;

    void SetLanguage(SystemLanguage language);

    IPromise<string> Download(INetworkManager networkManager);

    Sprite? GetLanguageIcon(SystemLanguage language);
}
