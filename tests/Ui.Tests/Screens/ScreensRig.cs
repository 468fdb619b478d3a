using System.Collections;
using Engine;
using Ui.Tests.Kit;
using Ui.Tests.Widgets;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Screens;

/// The windows manager with the standard and the screen templates, in an application that holds a
/// localization, a timer, a clock at ClockNow and the given modules; the application is initialised.
internal sealed class ScreensRig : WindowsManagerRig
{
    public const long ClockNow = 1_000_000;

    public ScreensRig(params object[] modules) : base(ScreenTemplates.Register)
    {
        Timer = new Node("timer").AddComponent<ScreensTimer>();
        StartManager([Local, Timer, Clock, Manager, new ResourcesDouble(), .. modules]);
        ModulesApp.Reach(AppState.ModulesInitialized);
        ModulesApp.Initialize();
        World.Step(Frame);
    }

    public StubLocalization Local { get; } = new StubLocalization().Sheet()
        .Text("#ok", "OK")
        .Text("#enter_name", "Enter your name")
        .Text("#online", "Online")
        .Text("#offline", "Offline")
        .Text("#AccountNotFound", "Account not found")
        .Text("#UnknownError", "Unknown error")
        .Text("#NewAccountCreated", "A new account was created")
        .Text("#InvalidName", "This name cannot be used")
        .Text("#Timeout", "The server did not answer in time")
        .Text("NameNotAvailable", "This name is taken")
        .Text("#saved", "Saved")
        .Text("#minutes", "{0} min")
        .Text("#ago", "ago")
        .Text("connecting", "Connecting...")
        .Text("connection_lost", "Connection lost")
        .Text("#login", "Log in")
        .Text("#logout", "Log out")
        .Text("#link_account", "Link account")
        .Text("#unlink_account", "Unlink account");

    public ClockDouble Clock { get; } = new(ClockNow);

    public ScreensTimer Timer { get; }

    /// The pop-up's text while it is shown, else null.
    public string? PopUpText()
    {
        var popUp = Get<PopUpWindow>();
        return popUp.IsShown ? popUp.messageText!.Text : null;
    }
}

/// Waits of scaled and of unscaled time on its own object.
internal sealed class ScreensTimer : StandInModule, ITimer
{
    public event Action OnUpdate = () => { };

    public IPromise WaitFor(float seconds) => Start(new WaitSeconds(seconds));

    public IPromise WaitForUnscaled(float seconds) => Start(new WaitRealSeconds(seconds));

    public IPromise WaitForNextFrame() => throw new NotSupportedException();
    public IPromise WaitUntil(Func<bool> condition) => throw new NotSupportedException();
    public IPromise Evaluate(float duration, Action<float> callback) => throw new NotSupportedException();
    public bool Cancel(IPromise? promise) => throw new NotSupportedException();
    public IPromise WaitForMainThread() => throw new NotSupportedException();

    protected override void OnFrame() => OnUpdate();

    private IPromise Start(object wait)
    {
        var promise = Promise.Create();
        StartRoutine(Wait(wait, promise));
        return promise;
    }

    private static IEnumerator Wait(object wait, Promise promise)
    {
        yield return wait;
        promise.Resolve();
    }
}
