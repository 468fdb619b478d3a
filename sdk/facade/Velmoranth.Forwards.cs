using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace VelmoranthSDK;

/// Rating, language, notifications, messages and the website. A module this build lacks is logged
/// by the application's lookup and the call does nothing.
public static partial class Velmoranth
{
    /// True once the player rated in the window this call opened.
    public static IPromise<bool> ShowRateUsWindow()
    {
        var rateUs = Main.RateUs;
        return EngineObject.IsPresent(rateUs) ? rateUs!.TryToRateUs() : Promise<bool>.Resolved(false);
    }

    public static void SetLanguage(SystemLanguage language)
    {
        var local = Main.Local;
        if (EngineObject.IsPresent(local)) local!.SetLanguage(language);
    }

    public static IEnumerable<SystemLanguage> GetAvailableLanguages()
    {
        var local = Main.Local;
        return EngineObject.IsPresent(local) ? local!.GetAvailableLanguages() : [];
    }

    public static void ScheduleNotification(string titleKey, string descKey, long delayInSeconds)
    {
        var notifications = Main.Notifications;
        if (EngineObject.IsPresent(notifications)) notifications!.ScheduleDefault(titleKey, descKey, delayInSeconds, null);
    }

    /// The pop-up's hide promise; rejected when this build has no pop-up window.
    public static IPromise ShowMessage(string localizationKey)
    {
        var windows = Main.WindowsManager;
        if (!EngineObject.IsPresent(windows)) return Promise.Rejected(new InvalidOperationException("Velmoranth: there is no windows manager in this build."));
        var popUp = windows!.Show<PopUpWindow, string>(localizationKey);
        return EngineObject.IsPresent(popUp)
            ? popUp!.HidePromise
            : Promise.Rejected(new InvalidOperationException("Velmoranth: the pop-up window is not available in this build."));
    }

    public static void OpenWebsite()
    {
        var auth = Main.Auth;
        if (EngineObject.IsPresent(auth)) auth!.OpenWebInterface();
    }
}
