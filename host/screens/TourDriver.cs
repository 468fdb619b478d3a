using Engine;
using Host.Autopilot;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Host.Screens;

/// A player's hand on a run of the game, for walks that go where they choose: frames of 1/60 s
/// with every backend answer taken in the frame after its call, taps on the middle of controls,
/// and waits for what should come up.
internal sealed class TourDriver : IDisposable
{
    private const float Frame = 1f / 60f;
    /// Frames a screen may take to come up: backend answers and animations take a few.
    private const int Patience = 60 * 30;
    private static readonly Vector2 FingerAt = new(100f, 100f);

    private readonly HostWorld _run;
    private readonly Func<bool> _stopping;

    private TourDriver(HostWorld run, Func<bool> stopping)
    {
        _run = run;
        _stopping = stopping;
    }

    /// A fresh run started at the loader scene, which ends with TourStoppedException at the first
    /// step once stopping holds; null when it cannot start, the reason told in one line.
    public static TourDriver? Start(HostOptions options, TextWriter problems, Func<bool> stopping) =>
        HostWorld.Start(options, TextWriter.Null, problems) is { } run ? new(run, stopping) : null;

    public World World => _run.World;

    public static IWindowsManager Manager => App.Core!.WindowsManager!;

    public static canvasmanager Ui => canvasmanager.Instance!;

    public static T Window<T>() where T : class, IWindow => Manager.GetWindow<T>()!;

    /// Whether the application is up far enough to have the window, and the window shows.
    public static bool Shows<T>() where T : class, IWindow
    {
        var app = App.Core;
        var windows = app == null ? null : app.WindowsManager;
        var window = windows == null ? null : windows.GetWindow<T>();
        return window != null && window.IsShown;
    }

    public static Node Control(Node panel, string path)
    {
        var found = panel.Transform.Find(path);
        if (found == null) throw new InvalidOperationException("No " + path + " under " + panel.Name);
        return found.Node;
    }

    /// A player's tap on the middle of the control; a control that something covers is an error.
    public void Press(Node control)
    {
        if (!Tap.On(control)) throw new InvalidOperationException("A tap on " + control.Name + " did not reach it");
        Step();
    }

    public void ShowPopUp(string key)
    {
        Manager.Show<PopUpWindow, string>(key);
        Until("the pop-up", () => Window<PopUpWindow>().IsShown);
    }

    /// Answers the consent window as a player does and waits for the level's menu.
    public void PastConsent()
    {
        Until("the consent window", Shows<PrivacyPolicyWindow>);
        Press(Window<PrivacyPolicyWindow>().acceptButton!.Node);
        UntilMenu();
    }

    /// The level's menu with no window over it.
    public void UntilMenu() =>
        Until("the menu", () => canvasmanager.Instance && Ui.initialized && Ui.menuPanel.ActiveSelf && Manager.GetTopWindow() is not { IsShown: true });

    /// Holds the finger down for the seconds of game time, so the runner covers some ground.
    public void Run(float seconds)
    {
        var end = World.Time.ScaledTime + seconds;
        World.Input.SetPointer(true, FingerAt);
        while (World.Time.ScaledTime < end) Step();
        World.Input.SetPointer(false, FingerAt);
        Step();
    }

    /// Steps until the condition holds and, when settled, no window moves any more; one that never
    /// holds is an error naming what did not come up.
    public void Until(string what, Func<bool> condition, bool settled = true)
    {
        for (var i = 0; i < Patience; i++)
        {
            if (condition() && (!settled || !ShownWindows.Moving())) return;
            Step();
        }
        throw new InvalidOperationException(what + " did not come up");
    }

    public void Step()
    {
        if (_stopping()) throw new TourStoppedException();
        World.Step(Frame);
        if (_run.CannotStart() is { } cannotStart) throw new InvalidOperationException(cannotStart);
        _run.ProblemLog.Flush();
        _run.Backend.Settle();
    }

    public void Dispose()
    {
        _run.Quit();
        _run.Dispose();
    }
}
