using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ulvenca.ProgressTracker.UI;

/// What the screens reach in the running application; each lookup may find nothing.
internal static class ScreenModules
{
    public const string ErrorKey = "generic_error";

    public static IProgressTracker? Tracker
    {
        get
        {
            var app = App.Core;
            var tracker = app == null ? null : app.GetModule<IProgressTracker>();
            return EngineObject.IsPresent(tracker) ? tracker : null;
        }
    }

    public static IServerTime? Clock
    {
        get
        {
            var app = App.Core;
            var clock = app == null ? null : app.ServerTime;
            return EngineObject.IsPresent(clock) ? clock : null;
        }
    }

    public static IWindowsManager? Windows
    {
        get
        {
            var app = App.Core;
            var windows = app == null ? null : app.WindowsManager;
            return EngineObject.IsPresent(windows) ? windows : null;
        }
    }

    /// The key itself when there is no localization.
    public static string Text(string key, params object[] args)
    {
        var app = App.Core;
        var local = app == null ? null : app.Local;
        if (!EngineObject.IsPresent(local)) return key;
        return args.Length == 0 ? local!.GetText(key) : local!.GetText(key, args);
    }

    public static void ShowError()
    {
        var windows = Windows;
        if (windows != null) windows.Show<PopUpWindow, string>(ErrorKey);
    }
}
