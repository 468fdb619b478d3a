using Engine;
using Ui.Tests.StandardWindows;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class RootScalerTests
{
    [Theory]
    [MemberData(nameof(ScreenSizes.WithFactors), MemberType = typeof(ScreenSizes))]
    public void The_manager_s_roots_scale_a_pop_up_from_the_reference_into_the_safe_area_of_every_screen(int width, int height, float factor)
    {
        using var rig = new StandardWindowsRig();
        rig.World.Screen.Width = width;
        rig.World.Screen.Height = height;
        // A notch of 5 % at the top.
        var safe = new Rect(0f, 0f, width, height * 0.95f);
        rig.World.Screen.SafeArea = safe;
        foreach (var root in rig.Manager.Node.GetComponentsInChildren<Ulvenca.Windows.RootCanvas>()) root.ApplySafeArea();

        rig.Manager.Show<PopUpWindow, string>("generic_error");
        rig.Settle();
        var window = rig.Get<PopUpWindow>();
        var rect = window.LayoutRect.GetScreenRect();
        var close = window.closeButton!.LayoutRect.GetScreenRect();

        Assert.Equal(800f * factor, rect.width, 2);
        Assert.Equal(520f * factor, rect.height, 2);
        Assert.Equal(safe.center.x, rect.center.x, 2);
        Assert.Equal(safe.center.y, rect.center.y, 2);
        Assert.True(close.xMin >= 0f && close.xMax <= width && close.yMin >= 0f && close.yMax <= safe.yMax, $"the close button at {close}");
        var hit = EventSystem.HitTest(close.center);
        Assert.True(hit != null && hit.Transform.IsChildOf(window.closeButton.Transform), $"a tap on the close button reaches {hit}");
    }
}
