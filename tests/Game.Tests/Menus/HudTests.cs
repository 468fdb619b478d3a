using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class HudTests
{
    private static Transform[] BarRunners(canvasmanager ui) => ui.sliders.Select(s => s.Player!).ToArray();

    [Fact]
    public void Bars_show_the_bots_then_the_player_and_are_sorted_under_the_crown_only_once_the_race_runs()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        var ui = race.Ui;
        var runners = race.Manager.playerList.ToArray();
        Assert.Equal(runners, BarRunners(ui));
        foreach (var bar in ui.sliders)
        {
            var colour = bar.Player!.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Color;
            Assert.Equal(new Color(colour.r, colour.g, colour.b, 1f), bar.mainSlider!.HandleImage!.Color);
        }

        // Ahead before the start: the bars show it, but keep their order and the crown its runner.
        var player = race.Player.Transform;
        var first = Node.Find("firstpos")!.Transform.Position;
        var last = Node.Find("lastpos")!.Transform.Position;
        ui.uIPanel.SetActive(true);
        player.Position = Vector3.Lerp(first, last, 0.25f);
        race.Step();
        Assert.Equal(25f, ui.sliders[^1].mainSlider!.Value, 1);
        Assert.Equal(runners, BarRunners(ui));
        Assert.Same(runners[0], ui.crownPos!.Transform.Parent);

        race.Manager.gameStart = true;
        runners[2].Position = Vector3.Lerp(first, last, 0.1f);
        foreach (var i in new[] { 3, 1, 0 }) runners[i].Position = first;
        race.Step();

        // Highest first; the bots still at the start keep their order.
        Assert.Equal([player, runners[2], runners[0], runners[1], runners[3]], BarRunners(ui));
        Assert.Same(player, ui.crownPos.Transform.Parent);
        Assert.Equal(player.Position + new Vector3(0f, 2.7f, 0f), ui.crownPos.Transform.Position);
    }

    [Fact]
    public void The_last_ranked_bot_is_eliminated_also_when_the_player_is_behind_it()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        var bots = race.Bots;

        // The player's own bar is last: the bot's bar above it is meant.
        race.Ui.EliminatedTextMethod();
        Assert.Equal([false, false, false, true], bots.Select(b => b.loose));

        race.Ui.sliders.Reverse();
        race.Ui.EliminatedTextMethod();
        Assert.Equal([true, false, false, true], bots.Select(b => b.loose));
        Assert.True(bots[0].GetComponent<enemyforce>()!.loose);
        Assert.True(bots[0].aiAnim.GetBool("loose"));
    }

    [Theory]
    [InlineData(0f, "0m")]
    [InlineData(0.2f, "1m")]
    [InlineData(36.2f, "37m")]
    [InlineData(40f, "40m")]
    [InlineData(123456.5f, "123457m")]
    public void The_distance_shows_the_metres_rounded_up(float distance, string shown)
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();

        race.Player.DistanceTraveled = distance;

        Assert.Equal(shown, race.Ui.distanceText.Text);
    }

    [Fact]
    public void The_distance_shows_0m_from_the_first_frame_the_hud_is_on_screen()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        race.Manager.StartGameMethod();

        Assert.True(race.StepUntil(() => race.Ui.uIPanel.ActiveSelf, 10f), "The HUD never came up.");
        Assert.Equal("0m", race.Ui.distanceText.Text);
    }

    [Fact]
    public void Distances_shown_before_are_shown_again_without_new_texts()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        for (var d = 0f; d < 300f; d += 0.25f) race.Player.DistanceTraveled = d;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var d = 0f; d < 300f; d += 0.25f) race.Player.DistanceTraveled = d;

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("300m", race.Ui.distanceText.Text);
    }

    [Fact]
    public void The_hud_names_the_level_with_race_one_and_follows_the_lives()
    {
        using var race = new RaceRig();
        race.Load(7);
        race.Step();
        Assert.Equal("Level 7 - race 1", race.Ui.levelText.Text);
        Assert.Equal("Level 7 - race 1", race.Ui.menuStageText.Text);
        Assert.Equal("Lives: 2", race.Ui.currentLivesText.Text);

        GameData.CurrentLives = 1;
        Assert.Equal("Lives: 1", race.Ui.currentLivesText.Text);

        // A level left behind hears nothing more.
        var old = race.Ui;
        race.Load(8);
        GameData.CurrentLives = 0;
        Assert.Equal("Lives: 1", old.currentLivesText.Text);
        Assert.Equal("Lives: 0", race.Ui.currentLivesText.Text);
    }

    [Fact]
    public void The_level_s_name_the_sound_text_and_the_lives_follow_a_language_change()
    {
        using var race = new RaceRig();
        race.Load(3);
        race.Step();
        GameData.CurrentLives = 2;
        var russian = AppSheet.In(SystemLanguage.Russian);
        foreach (var key in new[] { "raceNumber", "isOn", "isOff", "livesCount" }) race.Rewards.Texts[key] = russian[key];

        race.Rewards.ChangeLanguage();

        var ui = race.Ui;
        Assert.Equal(("Уровень 3 - забег 1", "Уровень 3 - забег 1"), (ui.menuStageText.Text, ui.levelText.Text));
        Assert.Equal(GameData.SoundsOn ? "Вкл." : "Выкл.", ui.soundsOnText.Text);
        Assert.Equal("Жизни: 2", ui.currentLivesText.Text);
    }

    [Fact]
    public void A_localized_text_waits_for_the_core_modules_and_follows_language_changes()
    {
        using var race = new RaceRig(rewards: new FakeRewards(initialized: false, coreModulesReady: false));
        race.Load(1);
        race.Step();
        var splash = Node.Find("splashText")!.GetComponent<Label>()!;
        Assert.Equal("", splash.Text);

        race.Rewards.ReachCoreModules();
        Assert.Equal("Connecting...", splash.Text);

        race.Rewards.Texts["connecting"] = "Подключение...";
        race.Rewards.ChangeLanguage();
        Assert.Equal("Подключение...", splash.Text);

        race.Load(2);
        race.Step();
        race.Rewards.ChangeLanguage();
        Assert.Empty(race.Errors);
    }

    [Fact]
    public void On_the_race_meter_the_player_s_dot_is_the_largest_carries_a_mark_and_is_drawn_over_the_others()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of());
        race.Step();

        var dump = ScreenCapture.Dump().Split('\n');
        var handles = dump.Select((line, i) => (line, i)).Where(l => l.line.TrimStart().StartsWith("Image \"Handle\" ", StringComparison.Ordinal)).ToList();
        var player = race.Ui.sliders.Single(s => s.Player == race.Player.Transform).mainSlider!.HandleImage!;
        Color32 colour = player.Color;
        var mine = handles[^1];
        Assert.Contains($"#{colour.r:X2}{colour.g:X2}{colour.b:X2}", mine.line);
        var mark = dump[mine.i + 1];
        Assert.StartsWith("Image \"mark\" ", mark.TrimStart());
        Assert.True(mark.Length - mark.TrimStart().Length > mine.line.Length - mine.line.TrimStart().Length, "the mark lies on the player's dot");
        float Width(string line) => float.Parse(line.Split(' ').First(w => w.Contains('x') && char.IsDigit(w[0])).Split('x')[0]);
        Assert.All(handles.SkipLast(1), bot => Assert.True(Width(bot.line) < Width(mine.line), bot.line));
    }
}
