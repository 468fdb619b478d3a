using System.Globalization;
using System.Text.RegularExpressions;

namespace Host.Tests.Pictures;

/// One seeded run of two levels that takes its pictures on a small screen, shared by the tests
/// that read what it wrote; its folder goes when they are done.
public sealed partial class PicturedRun : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("host-pictured-").FullName;

    public PicturedRun()
    {
        Shots = Path.Combine(_data, "shots");
        (Exit, Lines, Problems) = HostProcess.Play(_data, "--seed", "1", "--levels", "2", "--screens", Shots, "--screen", "360x640");
        Pictures = Directory.GetFiles(Shots, "*.png").Select(path => Path.GetFileNameWithoutExtension(path)).Order(StringComparer.Ordinal).Select(Picture.Of).ToList();
    }

    public string Shots { get; }

    public int Exit { get; }

    public string[] Lines { get; }

    public string Problems { get; }

    /// In the order of their frames.
    public List<Picture> Pictures { get; }

    /// Each race's pictures, from the one at its start to the one of its result.
    public List<List<Picture>> Races()
    {
        var races = new List<List<Picture>>();
        List<Picture>? race = null;
        foreach (var picture in Pictures)
        {
            if (picture.Shows("race-start")) races.Add(race = new List<Picture>());
            race?.Add(picture);
            if (picture.Shows("result-won") || picture.Shows("result-lost")) race = null;
        }
        return races;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [GeneratedRegex(@"^frame-(\d{6})-(.+)$")]
    private static partial Regex Named();

    /// A picture's file name without .png: its frame and what it shows.
    public sealed record Picture(string Name, long Frame, string[] Moments)
    {
        public static Picture Of(string name)
        {
            var parts = Named().Match(name);
            Assert.True(parts.Success, "not a picture's name: " + name);
            return new Picture(name, long.Parse(parts.Groups[1].Value, CultureInfo.InvariantCulture), parts.Groups[2].Value.Split('+'));
        }

        public bool Shows(string moment) => Moments.Contains(moment);
    }
}
