using System.Globalization;
using Engine;
using Ulvenca.Core;

namespace Sdk.Tests.Screens;

/// English texts by key, the application's sheet first; a missing one gives the key back, as the real module does.
internal sealed class TextsDouble : StubModule, ILocalizationManager
{
    /// The application's sheet, with the texts of this suite's own quests over it.
    private readonly Dictionary<string, string> _texts = new(AppSheet.In(SystemLanguage.English))
    {
        ["generic_error"] = "Something went wrong.",
        ["#claim"] = "Claim",
        ["runs_title"] = "Run {0} times",
        ["runs_desc"] = "Every run counts.",
        ["jumps_title"] = "Jump {0} times",
        ["jumps_desc"] = "Every jump counts.",
        // A title too long for one line at the titles' size, as the game's Russian ones are.
        ["triple_title"] = "Утройте награду за уровень {0} раза",
        ["triple_desc"] = "Посмотрите рекламу на экране победы, чтобы утроить монеты.",
    };

    public SystemLanguage CurrentLanguage => SystemLanguage.English;

    public event Action OnLanguageChanged { add { } remove { } }

    public IEnumerable<SystemLanguage> GetAvailableLanguages() => [SystemLanguage.English];

    public string GetText(string key) => _texts.GetValueOrDefault(key, key);

    public string GetText(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, GetText(key), args);

    public void SetLanguage(SystemLanguage language)
    {
    }

    public IPromise<string> Download(INetworkManager networkManager) => throw new NotSupportedException();

    public Sprite? GetLanguageIcon(SystemLanguage language) => null;
}
