namespace Engine;

/// What the canvases of the current world show, as text and as a picture; pending layouts are
/// applied first. Nothing is drawn unless asked for here.
public static class ScreenCapture
{
    /// A line per visible graphic in drawing order (see engine/API.md for the format).
    public static string Dump() => ScreenDump.Of(World.Require());

    /// A PNG picture of the screen's size.
    public static byte[] Png() => ScreenPainter.Png(World.Require());

    /// Writes the picture to the path, making its folder when needed.
    public static void SavePng(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Png());
    }
}
