using Ulvenca.Windows;

namespace Ui.Tests.Windows;

/// Records its hooks as "Name:Hook" in the shared journal, so orders across windows can be compared whole.
internal abstract class RecordingWindow : Window
{
    public List<string>? Journal { get; set; }

    public int AppInitializedCalls { get; private set; }

    protected override void OnAppInitialized() => AppInitializedCalls++;

    protected override void OnStartShowing() => Note("StartShowing");

    protected override void OnShown() => Note("Shown");

    protected override void OnStartHiding() => Note("StartHiding");

    protected override void OnHidden() => Note("Hidden");

    private void Note(string hook)
    {
        if (Journal != null) Journal.Add(GetType().Name + ":" + hook);
    }
}

internal sealed class PopUpA : RecordingWindow;

internal sealed class PopUpB : RecordingWindow;

internal sealed class FullA : RecordingWindow;

internal sealed class FullB : RecordingWindow;

internal sealed class HudPanel : RecordingWindow;

/// Throws from the hook named in ThrowIn, after recording it.
internal sealed class Faulty : RecordingWindow
{
    public string ThrowIn { get; set; } = "";

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        Fail("StartShowing");
    }

    protected override void OnShown()
    {
        base.OnShown();
        Fail("Shown");
    }

    protected override void OnStartHiding()
    {
        base.OnStartHiding();
        Fail("StartHiding");
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        Fail("Hidden");
    }

    private void Fail(string hook)
    {
        if (hook == ThrowIn) throw new InvalidOperationException("faulty " + hook);
    }
}

/// No template carries it.
internal sealed class Unlisted : Window;

internal sealed class Broken : Window
{
    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        throw new InvalidOperationException("broken on purpose");
    }
}

internal sealed class MessageWindow : WindowWithArgs<string>
{
    public List<string> Seen { get; } = new();

    protected override void OnStartShowing(string arguments) => Seen.Add(arguments);
}

internal sealed class ChoiceWindow : WindowWithResult<int>
{
    public void Answer(int value) => Resolve(value);

    public void Fail(Exception exception) => Reject(exception);
}

internal sealed class AskWindow : WindowWithArgsAndResult<string, int>
{
    public List<string> Seen { get; } = new();

    public void Answer(int value) => Resolve(value);

    protected override void OnStartShowing(string arguments) => Seen.Add(arguments);
}
