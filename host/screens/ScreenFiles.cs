using Engine;

namespace Host.Screens;

/// Writes each screen of the tour as "NN-name.png" with its text dump "NN-name.txt" beside it.
internal sealed class ScreenFiles : IScreenSink
{
    private readonly string _folder;

    public ScreenFiles(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
    }

    public List<string> Written { get; } = new();

    public void Take(int number, string name)
    {
        var path = Path.Combine(_folder, $"{number:D2}-{name}");
        ScreenCapture.SavePng(path + ".png");
        File.WriteAllText(path + ".txt", ScreenCapture.Dump());
        Written.Add(path);
    }
}
