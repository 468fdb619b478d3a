using Engine;
using Ui.Tests.Kit;
using Ui.Tests.Widgets;

namespace Ui.Tests.StandardWindows;

/// The windows manager with the standard window templates, in an application that also holds a
/// localization, an unscaled timer and the given modules.
internal sealed class StandardWindowsRig : WindowsManagerRig
{
    public StandardWindowsRig(params object[] modules)
    {
        var timer = new Node("timer").AddComponent<UnscaledTimer>();
        StartManager([Local, timer, Manager, new ResourcesDouble(), .. modules]);
        World.Step(Frame);
    }

    public StubLocalization Local { get; } = new StubLocalization().Sheet()
        .Text("generic_error", "Something went wrong.")
        .Text("#ok", "OK")
        .Text("#yes", "Yes")
        .Text("#cancel", "Cancel")
        .Text("#too_short", "Too short")
        .Text("#enter_name", "Enter your name")
        .Text("#confirm", "Confirm")
        .Text("#sure", "Are you sure?");
}
