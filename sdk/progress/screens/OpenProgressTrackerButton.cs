using Engine;
using Ulvenca.Core;

namespace Ulvenca.ProgressTracker.UI;

/// Opens the progress window on a click; hides itself in a build without a progress tracker.
public sealed class OpenProgressTrackerButton : Behaviour, IPointerClickReceiver
{
    public void OnPointerClicked(PointerEvent pointer)
    {
        var tracker = ScreenModules.Tracker;
        var windows = ScreenModules.Windows;
        if (tracker == null || windows == null) return;
        windows.Show<ProgressTrackerWindow, IProgressTracker>(tracker);
    }

    protected override void OnEnabled() => App.WaitForState(AppState.ModulesInitialized, HideWithoutTracker);

    private void HideWithoutTracker()
    {
        if (this && ScreenModules.Tracker == null) Node.SetActive(false);
    }
}
