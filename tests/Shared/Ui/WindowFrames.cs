using Engine;
using Ulvenca.Windows;

namespace TestSupport;

/// Frame stepping for the rigs that drive a windows manager.
internal static class WindowFrames
{
    /// Steps until two frames in a row end with no animation running (200 frames at most).
    public static void Settle(World world, WindowsManager manager, float frame)
    {
        var idle = 0;
        for (var i = 0; i < 200 && idle < 2; i++)
        {
            world.Step(frame);
            idle = manager.IsShowingAnimation() ? 0 : idle + 1;
        }
    }

    /// Clicks the node as a player would and lets the manager finish what the click started.
    public static void Click(World world, WindowsManager manager, float frame, Node node)
    {
        Assert.True(EventSystem.Click(node), node.Name + " took no click");
        Settle(world, manager, frame);
    }
}
