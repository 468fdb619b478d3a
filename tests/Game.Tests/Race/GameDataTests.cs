/*
 * Checks the values GameData keeps: their defaults, their storage, their ranges and the effects of
 * setting them. GameData is static and holds what it has read, so a test that wants the store read
 * again calls GameData.Reset first. Stored values go through the rig's preference store, where an
 * out-of-range number is corrected on first read, logged as a warning and written back. The sound
 * setting also drives Audio.Paused, and CurrentLives raises an event when set.
 */
using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class GameDataTests
{
    [Fact]
    public void Without_stored_values_the_game_opens_level_1_with_2_lives_no_coins_sound_on_at_60_frames()
    {
        using var race = new RaceRig();

        Assert.Equal(1, GameData.CurrentLevel);
        Assert.True(GameData.SoundsOn);
        Assert.Equal(0, GameData.Coins);
        Assert.Equal(0, GameData.SpeedUpgradedTimes);
        Assert.Equal(2, GameData.LivesMax);
        Assert.Equal(60, AppHost.TargetFrameRate);
        Assert.False(Audio.Paused);
    }

    [Fact]
    public void Every_set_is_written_to_the_preference_store_and_saved_at_once_and_read_back_on_the_next_first_use()
    {
        using var race = new RaceRig();
        GameData.CurrentLevel = 7;
        GameData.Coins = 450;
        GameData.SpeedUpgradedTimes = 3;
        GameData.LivesMax = 4;
        GameData.SoundsOn = false;

        var store = race.Preferences;
        // Keys and expected numbers are in the same order. The fallback of -1 makes a key that was
        // never written stand out, since sound off is itself stored as 0.
        Assert.Equal([7, 450, 3, 4, 0],
            new[] { "Levels", "coins", "speedUpgradedTimes", "lifeUpgradedTimes", "sounds" }.Select(k => store.GetInt(k, -1)));
        // Saved with each set: a run that is stopped keeps every result and level change.
        Assert.Equal(5, store.SaveCount);

        GameData.Reset();
        // Cleared by hand so that the last assertion proves the point: audio can be paused again
        // only because the stored setting was read back.
        Audio.Paused = false;
        Assert.Equal((7, 450, 3, 4, false),
            (GameData.CurrentLevel, GameData.Coins, GameData.SpeedUpgradedTimes, GameData.LivesMax, GameData.SoundsOn));
        Assert.True(Audio.Paused);
    }

    /// <summary>
    /// Rows give the key, the stored number and the number expected back. Both upgrade values stop
    /// at 11, from a floor of 0 for speed and 2 for lives. Levels above 31 drop by whole rounds of
    /// 30: 60 becomes 30, and int.MaxValue, which is 71582788 rounds and 7 over, becomes 7.
    /// </summary>
    [Theory]
    [InlineData("speedUpgradedTimes", -1000, 0)]
    [InlineData("speedUpgradedTimes", 214748365, 11)]
    [InlineData("speedUpgradedTimes", 11, 11)]
    [InlineData("lifeUpgradedTimes", -1, 2)]
    [InlineData("lifeUpgradedTimes", 12, 11)]
    [InlineData("lifeUpgradedTimes", 2, 2)]
    [InlineData("coins", -500, 0)]
    [InlineData("coins", int.MaxValue, int.MaxValue)]
    [InlineData("Levels", 0, 1)]
    [InlineData("Levels", -7, 1)]
    [InlineData("Levels", int.MinValue, 1)]
    [InlineData("Levels", 31, 31)]
    // Above what the game stores: the level that opens the same scene at the same bot speed.
    [InlineData("Levels", 32, 2)]
    [InlineData("Levels", 60, 30)]
    [InlineData("Levels", int.MaxValue, 7)]
    public void A_stored_value_the_game_cannot_reach_is_brought_into_its_range_told_once_and_stored_so(string key, int stored, int taken)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(key, stored);
        using var race = new RaceRig(preferences: preferences);
        // The number is already in the store, and dropping the held values makes the next read
        // fetch it from there.
        GameData.Reset();

        Assert.Equal(taken, Read(key));
        Assert.Equal(taken, preferences.GetInt(key));
        // A number already in range must give no warning at all, so the expected list is empty for
        // those rows.
        var told = stored == taken ? [] : new[] { $"Stored {key} {stored} is out of the game's range; taken as {taken}" };
        Assert.Equal(told, race.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        // Stored so: the next start reads it in range and says nothing more.
        GameData.Reset();
        Assert.Equal(taken, Read(key));
        // The count has not grown since the first read, which shows the corrected number was
        // stored and not just returned.
        Assert.Equal(told.Length, race.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// The last arm answers for "coins" and also for a mistyped key, so a new key needs its own arm
    /// or its rows will test the coins.
    /// </summary>
    private static int Read(string key) => key switch
    {
        "speedUpgradedTimes" => GameData.SpeedUpgradedTimes,
        "lifeUpgradedTimes" => GameData.LivesMax,
        "Levels" => GameData.CurrentLevel,
        _ => GameData.Coins,
    };

    [Fact]
    public void Sound_off_pauses_all_audio_at_once_and_on_lets_it_play_again()
    {
        using var race = new RaceRig();
        GameData.SoundsOn = false;
        Assert.True(Audio.Paused);
        GameData.SoundsOn = true;
        Assert.False(Audio.Paused);
    }

    [Fact]
    public void Lives_changes_are_raised_on_every_set_even_to_the_same_value()
    {
        using var race = new RaceRig();
        GameData.CurrentLives = 5;
        var seen = new List<int>();
        // Added after the first set, so the 5 is not in the list. The repeated 2 shows that equal
        // values still raise the event, and -1 that lives may go below zero.
        GameData.CurrentLivesChanged += seen.Add;

        GameData.CurrentLives = 2;
        GameData.CurrentLives = 2;
        GameData.CurrentLives = -1;

        Assert.Equal([2, 2, -1], seen);
    }
}
