using Engine;
using Ulvenca.Core;

namespace Ulvenca.Localization;

public sealed class LocalizationConfig : ModuleConfig
{
    /// Empty means no sheet at all: no texts, and the language stays English.
    public string publishedGoogleSheetUrl = "";
    public SystemLanguage fallbackLanguage = SystemLanguage.English;
    public Extention extention = Extention.TSV;
    public Language[] availableLanguages = [];
    public bool allowEnglishOnly;

    /// A language offered to the player.
    [Serializable]
    public sealed class Language
    {
        public SystemLanguage language;
        public Sprite? icon;
    }
}
