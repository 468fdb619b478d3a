using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class LevelFlowTests
{
    private static bool Press(string button) => EventSystem.Click(Node.Find(button)!);

    [Theory]
    [InlineData(SystemLanguage.Belarusian, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Russian, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.English, SystemLanguage.English)]
    public void The_first_level_starts_the_rewards_layer_in_the_device_language_and_a_second_level_finds_it_started(
        SystemLanguage device, SystemLanguage played)
    {
        using var race = new RaceRig(rewards: new FakeRewards(initialized: false));
        race.World.App.SystemLanguage = device;
        race.Load(1);
        race.Step();
        Assert.Equal(["splashPanel"], LevelPanels.Shown(race.Ui));
        Assert.False(race.Ui.initialized);

        race.Rewards.CompleteInit();

        Assert.Equal(["Init", "SetLanguage " + played, "SetBannerShown True"], race.Rewards.Calls);
        Assert.Equal(["menuPanel"], LevelPanels.Shown(race.Ui));
        Assert.True(race.Ui.initialized);
        Assert.Same(Node.Find("crown"), race.Ui.crownPos);

        race.Load(2);
        Assert.Equal(["menuPanel"], LevelPanels.Shown(race.Ui));
        Assert.Equal(3, race.Rewards.Calls.Count);
        Assert.Empty(race.Errors);
    }

    [Fact]
    public void A_failed_start_of_the_rewards_layer_is_logged_and_the_splash_stays()
    {
        using var race = new RaceRig(rewards: new FakeRewards(initialized: false));
        race.Load(1);
        race.Step();

        race.Rewards.FailInit(new InvalidOperationException("no boot"));
        race.Steps(3);

        Assert.Equal(["splashPanel"], LevelPanels.Shown(race.Ui));
        Assert.Contains(race.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("no boot"));
    }

    [Fact]
    public void Play_runs_a_countdown_of_three_one_second_images_and_leaves_them_hidden()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        var images = race.Ui.getSetGoImageList;
        var start = race.Now;

        Assert.True(Press("playButton"));

        Assert.Equal([], LevelPanels.Shown(race.Ui));
        var switches = new List<(int Image, float At)>();
        var showing = 0;
        race.StepUntil(() =>
        {
            var now = Array.FindIndex(images, image => image.ActiveSelf);
            if (now != showing) switches.Add((now, race.Now - start));
            showing = now;
            return now < 0;
        }, 4f);
        Assert.Equal([1, 2, -1], switches.Select(s => s.Image));
        Assert.All(switches.Select((s, i) => s.At - (i + 1)), late => Assert.InRange(late, 0f, 2.5f * RaceRig.Dt));
        Assert.All(images, image => Assert.False(image.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(29, 30, 30)]
    [InlineData(30, 31, 1)]
    public void The_next_level_button_stores_the_scene_number_plus_one_and_opens_its_scene(int scene, int stored, int opened)
    {
        using var race = new RaceRig();
        race.Load(scene);
        race.Step();
        race.Ui.winPanel.SetActive(true);

        Assert.True(Press("nextLevelButton"));
        race.Step();

        Assert.Equal(stored, GameData.CurrentLevel);
        Assert.Equal(stored, race.Preferences.GetInt("Levels", 0));
        Assert.Equal(opened, race.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(opened, race.Ui.levelNo);
        // The win panel asks for an ad when shown and hands the rules a refusal when its scene goes.
        Assert.Equal(["IsRewardedReady", "IncrementAchievement achievement_finish_levels 1", "ShowRateUsWindow",
            "ShowInterstitialAfterRewardedAdRefused null"], race.Rewards.Calls);
    }

    [Fact]
    public void After_the_thirtieth_level_the_count_starts_over_and_replay_keeps_the_level()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Levels", 31);
        using var race = new RaceRig(preferences: store);
        race.Load(0);
        race.Step();
        Assert.Equal(1, race.Ui.levelNo);

        race.Ui.failPanel.SetActive(true);
        Assert.True(Press("replayButton"));
        var before = race.Ui;
        race.Step();
        Assert.NotSame(before, race.Ui);
        Assert.Equal(1, race.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(31, GameData.CurrentLevel);

        race.Step();
        race.Ui.NextLevel();
        race.Step();
        Assert.Equal(2, GameData.CurrentLevel);
        Assert.Equal(2, race.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_menu_controls_switch_panels_toggle_the_sound_and_open_pages()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        Assert.Equal("On", race.Ui.soundsOnText.Text);

        Assert.True(Press("soundButton"));
        Assert.False(GameData.SoundsOn);
        Assert.True(Audio.Paused);
        Assert.Equal("Off", race.Ui.soundsOnText.Text);

        Assert.True(Press("upgradesButton"));
        Assert.Equal(["upgradesPanel"], LevelPanels.Shown(race.Ui));
        Assert.True(Press("closeButton"));
        Assert.Equal(["menuPanel"], LevelPanels.Shown(race.Ui));
        Assert.True(Press("changeButton"));
        Assert.Equal([], LevelPanels.Shown(race.Ui));
        Assert.True(Press("returnButton"));
        Assert.Equal(["menuPanel"], LevelPanels.Shown(race.Ui));

        Assert.True(Press("privacyButton"));
        Assert.True(Press("progressButton"));
        Assert.Equal(["https://velmoranth.com/privacy-policy"], race.World.App.OpenedUrls);
        Assert.Equal(["OpenInterface"], race.Rewards.Calls);
        Assert.True(Press("quitButton"));
        Assert.True(race.World.QuitRequested);
        Assert.True(race.Logged("Quit"));
    }
}
