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

    public static ILocalizationManager? Localization
    {
        get
        {
            var app = App.Core;
            return app == null ? null : app.Local;
        }
    }
}
