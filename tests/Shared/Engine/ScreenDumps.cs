using System.Runtime.CompilerServices;
using Engine;
using SkiaSharp;

namespace TestSupport;

/// Compares what the screen shows with a stored text dump in the Expected folder beside the
/// calling test file, and checks that the picture of the same screen decodes at the screen's
/// size. Stored dumps change only on purpose: run the tests with UPDATE_SCREEN_DUMPS=1 to write
/// them from the current screens, then read the diff before committing it.
internal static class ScreenDumps
{
    public const string UpdateVariable = "UPDATE_SCREEN_DUMPS";

    public static void Match(string name, [CallerFilePath] string caller = "")
    {
        var dump = ScreenCapture.Dump();
        var path = Path.Combine(Path.GetDirectoryName(caller)!, "Expected", name + ".txt");
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, dump);
        }
        Assert.True(File.Exists(path), $"No stored dump {path}: run the tests once with {UpdateVariable}=1, then check what it wrote.");
        Assert.Equal(File.ReadAllText(path).ReplaceLineEndings("\n"), dump);

        using var picture = SKBitmap.Decode(ScreenCapture.Png());
        Assert.NotNull(picture);
        Assert.Equal((Screen.Width, Screen.Height), (picture.Width, picture.Height));
    }
}
