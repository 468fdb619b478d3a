using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

internal static class LocalTexts
{
    /// The text of the key in the current application's language; the key itself without a localization module.
    public static string Get(string key)
    {
        var local = Localization;
        return local == null ? key : local.GetText(key);
    }

    /// Shows the key's text on the label and keeps it in the current language: the label's
    /// localized text takes the key and translates it again after each language change.
    public static void Show(Label label, string key)
    {
        var localized = label.GetComponent<LocalizedText>();
        if (!localized) localized = label.AddComponent<LocalizedText>();
        localized!.key = key;
        label.Text = Get(key);
    }

    public static ILocalizationManager? Localization
    {
        get
        {
            var app = App.Core;
            return app == null ? null : app.Local;
        }
    }
}
