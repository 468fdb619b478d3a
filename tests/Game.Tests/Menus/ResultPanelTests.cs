/*
 * Checks what the win and failure panels do when a race ends: pay coins for the distance, offer a
 * rewarded ad that triples the payment, and report a refusal when hidden without one. Level loads
 * a level and Show activates one panel, which is the moment it pays, so the distance has to be in
 * place first. The results are read from the static GameData, the stored preferences and the
 * ordered list of calls kept by the fake rewards layer.
 */
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class ResultPanelTests
{
    /// <summary>
    /// Coins are set after the level has loaded and stepped, and the recorded calls are cleared
    /// last, so a test sees only what its panel asks of the rewards layer.
    /// </summary>
    private static RaceRig Level(bool adReady, int coins = 0)
    {
        var race = new RaceRig();
        race.Rewards.RewardedReady = adReady;
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        GameData.Coins = coins;
        race.Rewards.Calls.Clear();
        return race;
    }

    private static ResultMenu Show(RaceRig race, bool win, float distance)
    {
        race.Player.DistanceTraveled = distance;
        var panel = win ? race.Ui.winPanel : race.Ui.failPanel;
        panel.SetActive(true);
        return win ? panel.GetComponent<WinMenu>()! : panel.GetComponent<FailMenu>()!;
    }

    /// <summary>
    /// The distance is rounded up to whole metres, then divided by ten without remainder and
    /// multiplied by five: 9.2 becomes 10 and pays 5, 29.01 becomes 30 and pays 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0m")]
    [InlineData(9.2f, 5, "10m")]
    [InlineData(10f, 5, "10m")]
    [InlineData(19.9f, 10, "20m")]
    [InlineData(29.01f, 15, "30m")]
    public void Each_showing_pays_five_coins_per_whole_ten_metres_of_the_rounded_up_distance(float distance, int paid, string metres)
    {
        foreach (var win in new[] { true, false })
        {
            // Each panel gets its own race, as a race pays only once; starting from 7 coins shows
            // that the reward is added to the balance.
            using var race = Level(adReady: false, coins: 7);
            var panel = Show(race, win, distance);

            Assert.Equal(paid, panel.coinsEarned);
            Assert.Equal(7 + paid, GameData.Coins);
            Assert.Equal(7 + paid, race.Preferences.GetInt("coins", 0));
            Assert.Equal(metres, panel.distanceText.Text);
            Assert.Equal("+" + paid, panel.coinsEarnedText.Text);
        }
    }

    /// <summary>
    /// The win panel offers the ad even at zero distance, while the failure panel needs a reward:
    /// 10 metres, worth 5 coins, is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true, true)]
    [InlineData(true, 30f, false, false)]
    [InlineData(false, 30f, true, true)]
    [InlineData(false, 30f, false, false)]
    [InlineData(false, 10f, true, true)]
    public void The_tripling_button_shows_when_an_ad_is_ready_and_on_the_failure_panel_only_for_a_reward(
        bool win, float distance, bool adReady, bool shown)
    {
        using var race = Level(adReady);
        var panel = Show(race, win, distance);

        Assert.Equal(shown, panel.multiplyRewardButton.Node.ActiveSelf);
        Assert.Equal(["IsRewardedReady"], race.Rewards.Calls);
    }

    [Theory]
    [InlineData(true, "nextLevelButton", "ShowRewardedAd winReward True")]
    [InlineData(false, "replayButton", "ShowRewardedAd failReward True")]
    public void The_panel_s_texts_and_buttons_lie_apart_and_a_tap_at_the_tripling_button_s_centre_asks_for_the_ad(
        bool win, string leave, string call)
    {
        using var race = Level(adReady: true);
        var panel = Show(race, win, 30f);
        // Drops the IsRewardedReady call made on showing, leaving only what the tap causes.
        race.Rewards.Calls.Clear();

        RowPositions.AssertApartAndHit([panel.distanceText, panel.coinsEarnedText, panel.multiplyRewardButton, panel.Transform.Find(leave)!]);
        Assert.True(RowPositions.TapCentre(panel.multiplyRewardButton));

        Assert.Equal([call], race.Rewards.Calls);
    }

    [Fact]
    public void The_failure_panel_does_not_even_ask_for_an_ad_when_it_pays_nothing()
    {
        using var race = Level(adReady: true);
        var panel = Show(race, win: false, distance: 0f);

        Assert.False(panel.multiplyRewardButton.Node.ActiveSelf);
        Assert.Empty(race.Rewards.Calls);
    }

    /// <summary>
    /// 30 metres pay 15 at once. A watched ad adds twice that, 15 + 30 = 45, since the first 15 are
    /// already in the balance; a refused one leaves the button up for another try.
    /// </summary>
    [Theory]
    [InlineData(true, "winReward")]
    [InlineData(false, "failReward")]
    public void A_watched_ad_triples_the_reward_and_a_refused_one_changes_nothing(bool win, string placement)
    {
        using var race = Level(adReady: true);
        var panel = Show(race, win, 30f);
        Assert.Equal(15, GameData.Coins);

        Assert.True(EventSystem.Click(panel.multiplyRewardButton.Node));
        race.Rewards.FinishAd(watched: false);
        Assert.Equal(15, GameData.Coins);
        Assert.True(panel.multiplyRewardButton.Node.ActiveSelf);
        Assert.Equal("+15", panel.coinsEarnedText.Text);

        Assert.True(EventSystem.Click(panel.multiplyRewardButton.Node));
        race.Rewards.FinishAd(watched: true);
        Assert.Equal(45, GameData.Coins);
        Assert.Equal(45, race.Preferences.GetInt("coins", 0));
        Assert.False(panel.multiplyRewardButton.Node.ActiveSelf);
        Assert.Equal("+45", panel.coinsEarnedText.Text);

        // Both tries ask for the ad, but readiness is asked only on showing, and only the win
        // panel advances the quest.
        string[] expected = ["IsRewardedReady", $"ShowRewardedAd {placement} True", $"ShowRewardedAd {placement} True"];
        if (win) expected = [.. expected, "IncrementQuest quest_multiply_reward 1"];
        Assert.Equal(expected, race.Rewards.Calls);
    }

    /// <summary>
    /// Both additions, 15 on showing and 30 after the ad, are capped: from the maximum less 40 the
    /// reward gives the maximum less 25, and 30 more would pass it by 5, so it stops there. The
    /// last row stays below the cap throughout.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 40, int.MaxValue - 25, int.MaxValue)]
    [InlineData(int.MaxValue - 50, int.MaxValue - 35, int.MaxValue - 5)]
    public void Coins_stop_at_the_largest_amount_instead_of_turning_negative(int stored, int afterReward, int afterAd)
    {
        using var race = Level(adReady: true, coins: stored);
        var panel = Show(race, win: true, distance: 30f);

        Assert.Equal(afterReward, GameData.Coins);
        Assert.True(EventSystem.Click(panel.multiplyRewardButton.Node));
        race.Rewards.FinishAd(watched: true);

        Assert.Equal(afterAd, GameData.Coins);
        Assert.Equal(afterAd, race.Preferences.GetInt("coins", 0));
    }

    [Fact]
    public void Coins_of_an_ad_that_ends_after_the_level_was_left_are_kept()
    {
        using var race = Level(adReady: true);
        var panel = Show(race, win: true, distance: 20f);
        Assert.True(EventSystem.Click(panel.multiplyRewardButton.Node));

        // Another level is loaded while the ad is still open; the 10 coins paid for 20 metres
        // still grow to 30.
        race.Load(2);
        race.Rewards.FinishAd(watched: true);

        Assert.Equal(30, GameData.Coins);
        Assert.Empty(race.Errors);
    }

    [Theory]
    [InlineData(true, "WinMenu OnDisable")]
    [InlineData(false, "FailMenu OnDisable")]
    public void Hiding_a_panel_hands_the_interstitial_rules_a_refused_reward(bool win, string logged)
    {
        using var race = Level(adReady: false);
        var panel = Show(race, win, 10f);

        // With no ad ready none was watched, and hiding the panel still reports a refusal.
        panel.Node.SetActive(false);

        Assert.True(race.Logged(logged));
        Assert.Equal(["IsRewardedReady", "ShowInterstitialAfterRewardedAdRefused null"], race.Rewards.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_race_pays_once_and_hands_the_rules_one_refusal_however_often_its_panel_is_hidden_and_shown_again(bool win)
    {
        using var race = Level(adReady: false);
        var panel = Show(race, win, 30f);

        // The shop round trip and the direct showings must add neither coins nor calls beyond the
        // first payment and the first refusal.
        race.Ui.OpenUpgrades();
        race.Ui.CloseUpgrades();
        panel.Node.SetActive(true);
        panel.Node.SetActive(false);
        panel.Node.SetActive(true);

        Assert.Equal(15, GameData.Coins);
        Assert.Equal(15, race.Preferences.GetInt("coins", 0));
        Assert.Equal("+15", panel.coinsEarnedText.Text);
        Assert.Equal(["IsRewardedReady", "ShowInterstitialAfterRewardedAdRefused null"], race.Rewards.Calls);
    }

    [Fact]
    public void The_replay_button_of_the_failure_panel_replays_the_level()
    {
        using var race = new RaceRig();
        race.Load(3);
        race.Step();
        race.Ui.failPanel.SetActive(true);

        Assert.True(EventSystem.Click(Node.Find("replayButton")!));
        race.Step();

        Assert.Equal(3, race.World.Scenes.ActiveScene.BuildIndex);
    }
}
