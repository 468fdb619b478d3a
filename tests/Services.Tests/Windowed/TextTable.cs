/*
 * Serves as the localization module from a dictionary that tests fill through Text, which returns
 * the table so calls can be chained.
 */
using System.Globalization;
using Engine;
using Ulvenca.Core;

namespace Services.Tests.Windowed;

/// Texts by key in one language; a missing text is the key itself, as with the real module.
internal sealed class TextTable : Module, ILocalizationManager
{
    private readonly Dictionary<string, string> _texts = new();

    /// <summary>
    /// Subscribers are dropped, since SetLanguage does nothing and the language stays English.
    /// </summary>
    public event Action OnLanguageChanged { add { } remove { } }

    public SystemLanguage CurrentLanguage => SystemLanguage.English;

    public TextTable Text(string key, string text)
    {
        _texts[key] = text;
        return this;
    }

    public IEnumerable<SystemLanguage> GetAvailableLanguages() => [SystemLanguage.English];

    public string GetText(string key) => _texts.GetValueOrDefault(key, key);

    /// <summary>
    /// A missing key becomes the format itself, so a key without placeholders comes back unchanged
    /// and its arguments are ignored.
    /// </summary>
    public string GetText(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, GetText(key), args);

    public void SetLanguage(SystemLanguage language)
    {
    }

    public IPromise<string> Download(INetworkManager networkManager) => Promise<string>.Rejected(new NotSupportedException());

    public Sprite? GetLanguageIcon(SystemLanguage language) => null;
}
