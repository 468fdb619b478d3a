namespace Engine;

/// What the canvases of the current world show, as text and as a picture; pending layouts are
/// applied first. Nothing is drawn unless asked for here.
public static class ScreenCapture
{
    /// A line per visible graphic in drawing order (see engine/API.md for the format).
    public static string Dump() => ScreenDump.Of(World.Require());

    /// A PNG picture of the screen's size.
    public static byte[] Png() => ScreenPainter.Png(World.Require());

    /// The picture and the dump at once, the dump naming the world objects the picture shows too;
    /// the shot's pixels are kept until it is disposed.
    public static ScreenShot Take()
    {
        var world = World.Require();
        var elements = ScreenWalk.Collect(world);
        var sightings = new List<WorldSighting>();
        return ScreenPainter.Shoot(world, elements, sightings, () => ScreenDump.Of(world, elements, sightings));
    }

    /// Writes the picture to the path, making its folder when needed.
    public static void SavePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Png());
    }
}
