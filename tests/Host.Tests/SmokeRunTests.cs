using Host;

namespace Host.Tests;

[Collection("Static state")]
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

[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
