using Engine;
using Ulvenca.Core;

namespace Services.Tests.Periphery;

/// Every text is its key in brackets, so a test sees that a key was looked up.
internal sealed class Texts : Module, ILocalizationManager
{
    public event Action OnLanguageChanged { add { } remove { } }

    public SystemLanguage CurrentLanguage => SystemLanguage.English;

    public IEnumerable<SystemLanguage> GetAvailableLanguages() => [SystemLanguage.English];

    public string GetText(string key) => "[" + key + "]";

    public string GetText(string key, params object[] args) => GetText(key);

    public void SetLanguage(SystemLanguage language)
    {
    }

    public IPromise<string> Download(INetworkManager networkManager) => Promise<string>.Rejected(new NotSupportedException());

    public Sprite? GetLanguageIcon(SystemLanguage language) => null;
}
