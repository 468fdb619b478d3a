using SkiaSharp;

namespace Host.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SmokeRunTests
{
    [Fact]
    public void A_short_headless_run_exits_zero_and_leaves_its_preferences_in_the_data_folder()
    {
        var data = Directory.CreateTempSubdirectory("host-smoke-").FullName;
        try
        {
            var exit = new GameHost(new HostOptions { DataPath = data, Seed = 1, Frames = 120 }).Run();

            Assert.Equal(0, exit);
            Assert.True(File.Exists(Path.Combine(data, Engine.World.PreferencesFileName)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class ScreenPicturesTests
{
    [Fact]
    public void With_a_screens_folder_the_run_writes_a_picture_and_a_dump_of_each_window_and_panel_once_it_has_come_in()
    {
        var data = Directory.CreateTempSubdirectory("host-screens-").FullName;
        var shots = Path.Combine(data, "shots");
        try
        {
            new GameHost(new HostOptions { DataPath = data, Seed = 1, Frames = 200, ScreensPath = shots }).Run(TextWriter.Null, TextWriter.Null);

            var pictures = Directory.GetFiles(shots, "*.png").Select(path => Path.GetFileName(path)).Order().ToArray();
            // Consent over the splash, the menu, then the autopilot's look at the shop and back.
            Assert.Equal(["frame-000032-PrivacyPolicyWindow+splashPanel.png", "frame-000063-menuPanel.png",
                "frame-000124-upgradesPanel.png", "frame-000154-menuPanel.png"], pictures);
            foreach (var picture in pictures)
            {
                using var bitmap = SKBitmap.Decode(Path.Combine(shots, picture));
                Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
            }
            var consent = File.ReadAllText(Path.Combine(shots, "frame-000032-PrivacyPolicyWindow+splashPanel.txt"));
            Assert.Contains("Image \"AcceptButton\"", consent);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

public sealed class DeviceOptionsTests
{
    [Fact]
    public void Played_on_a_russian_device_with_a_small_screen_the_screens_are_russian_and_of_that_size()
    {
        var data = Directory.CreateTempSubdirectory("host-device-").FullName;
        var shots = Path.Combine(data, "shots");
        try
        {
            var (exit, _, _) = HostProcess.Play(data, "--seed", "1", "--frames", "60", "--screens", shots, "--language", "ru", "--screen", "720x1280");

            var consent = File.ReadAllText(Directory.GetFiles(shots, "*PrivacyPolicyWindow*.txt").Single());
            Assert.Equal(0, exit);
            Assert.StartsWith("screen 720x1280\n", consent);
            Assert.Contains("\"Принять\"", consent);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
