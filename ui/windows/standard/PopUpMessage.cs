using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// A toast by localization key that hides itself after a while of unscaled time.
public sealed class PopUpMessage : WindowWithArgs<string>
{
    /// Seconds.
    public float showDuration = 1f;
    public Label? messageText;

    protected override void OnStartShowing(string args)
    {
        if (messageText) LocalTexts.Show(messageText!, args);
        var app = App.Core;
        var timer = app == null ? null : app.Timer;
        if (timer != null) timer.WaitForUnscaled(showDuration).Done(Hide);
    }
}
