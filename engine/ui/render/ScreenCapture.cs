namespace Engine;

/// What the canvases of the current world show, as text and as a picture; pending layouts are
/// applied first. Nothing is drawn unless asked for here.
public static class ScreenCapture
{
    /// A line per visible graphic in drawing order (see engine/API.md for the format).
    public static string Dump() => ScreenDump.Of(World.Require());

    /// A PNG picture of the screen's size.
    public static byte[] Png()
    {
        using var shot = Take(World.Require(), objects: false);
        return shot.EncodePng();
    }

    /// Writes the picture to the path, making its folder when needed.
    public static void SavePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Png());
    }

    /// What the screen shows now, for a picture and a dump that name the world objects it shows
    /// too; taking it costs a look at the screen and the world, drawing and encoding it are left
    /// to whichever thread asks for them. Its pixels are kept until it is disposed.
    public static ScreenShot Take() => Take(World.Require(), objects: true);

    private static ScreenShot Take(World world, bool objects)
    {
        var elements = ScreenWalk.Collect(world);
        var width = Math.Max(1, world.Screen.Width);
        var height = Math.Max(1, world.Screen.Height);
        var canvas = objects ? ScreenDump.Of(world, elements) : "";
        return new ScreenShot(width, height, elements, canvas, WorldPainter.Look(world, width, height, objects));
    }
}
