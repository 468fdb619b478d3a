/*
 * Checks that scene 0 leads on to the scene of the saved level, and that a single music object
 * lives on across level loads.
 */
using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class LoaderTests
{
    /// <summary>
    /// Thirty scenes repeat without end: 31 opens scene 1 again, 60 is the end of the second round
    /// at 30, and 61 starts the third.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(15, 15)]
    [InlineData(30, 30)]
    [InlineData(31, 1)]
    [InlineData(60, 30)]
    [InlineData(61, 1)]
    public void The_loader_opens_the_scene_of_the_saved_level(int level, int buildIndex)
    {
        var store = new MemoryPreferenceStore();
        // The level has to be in the store before the loader scene runs, as that is where the
        // loader finds it.
        store.SetInt("Levels", level);
        using var race = new RaceRig(preferences: store);

        race.Load(0);
        race.Step();

        Assert.Equal(buildIndex, race.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(buildIndex, levelloader.BuildIndexFor(level));
    }

    [Fact]
    public void The_music_object_of_the_first_level_survives_and_a_later_one_removes_itself()
    {
        using var race = new RaceRig();
        race.Load(1);
        var first = AudioManager.Instance;

        race.Load(2);
        race.Step();

        Assert.True(first);
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(EngineObject.FindAll<AudioManager>());
    }
}
