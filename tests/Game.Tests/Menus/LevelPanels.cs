namespace Game.Tests.Menus;

/// The level's panels, as the tests ask which of them show.
internal static class LevelPanels
{
    private static readonly string[] Names = ["splashPanel", "menuPanel", "uIPanel", "winPanel", "failPanel", "upgradesPanel"];

    /// The names of the panels that are active, in the order above.
    public static string[] Shown(canvasmanager ui) =>
        Names.Where(name => ui.Transform.Find(name)!.Node.ActiveSelf).ToArray();
}
