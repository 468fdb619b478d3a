using Engine;

namespace Ulvenca.Utils.UI;

/// One row of the language selector.
public readonly struct LanguageView(SystemLanguage language, Sprite? icon, bool isCurrentLanguage)
{
    public SystemLanguage Language { get; } = language;

    public Sprite? Icon { get; } = icon;

    public bool IsCurrentLanguage { get; } = isCurrentLanguage;
}
