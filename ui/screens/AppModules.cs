using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// The current application's modules as the screens reach them; all null without an application.
internal static class AppModules
{
    public static IWindowsManager? Windows
    {
        get
        {
            var app = App.Core;
            return app == null ? null : app.WindowsManager;
        }
    }

    public static Core.ITimer? Timer
    {
        get
        {
            var app = App.Core;
            return app == null ? null : app.Timer;
        }
    }

    public static IServerTime? ServerTime
    {
        get
        {
            var app = App.Core;
            return app == null ? null : app.ServerTime;
        }
    }

    /// No error line for a missing module: the screens fall back on their own.
    public static T? Get<T>() where T : class
    {
        var app = App.Core;
        return app == null ? null : app.GetModule<T>();
    }

    public static void ShowPopUp(string key)
    {
        var windows = Windows;
        if (windows != null) windows.Show<PopUpWindow, string>(key);
    }
}
