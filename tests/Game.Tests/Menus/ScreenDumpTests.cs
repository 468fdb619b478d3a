/*
 * Puts a level into four fixed states, the main menu, a race under way, a win and the open shop,
 * and compares each with its stored dump by name. Values such as coins, distance and runner
 * positions are set by hand where a screen shows them, so the dump does not depend on how a race
 * runs. A step comes before each comparison.
 */
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Menus;

/// The level's key screens as a player sees them, against the stored dumps in Expected/.
[Collection(StaticStateCollection.Name)]
public sealed class ScreenDumpTests
{
    [Fact]
    public void The_main_menu()
    {
        using var race = new RaceRig();
        race.Load(1);
        race.Step();

        ScreenDumps.Match("main-menu");
    }

    [Fact]
    public void The_hud_in_a_race()
    {
        using var race = new RaceRig();
        race.StartRace(1);
        // Time stands still, so only the runners placed here move the bars.
        race.World.Time.TimeScale = 0f;
        var first = Node.Find("firstpos")!.Transform.Position;
        var last = Node.Find("lastpos")!.Transform.Position;
        var runners = race.Manager.playerList.ToArray();
        // Spaces the runners a tenth of the way apart: the first stands at 0.1 between the two
        // markers, the second at 0.2.
        for (var i = 0; i < runners.Length; i++) runners[i].Position = Vector3.Lerp(first, last, 0.1f * (i + 1));
        race.Player.DistanceTraveled = 42.3f;
        race.Step();

        ScreenDumps.Match("hud");
    }

    [Fact]
    public void The_win_panel()
    {
        using var race = new RaceRig();
        race.Rewards.RewardedReady = true;
        race.Load(1);
        race.Step();
        // 64.5 rounds up to 65 metres, whose six whole tens pay 30 coins.
        race.Player.DistanceTraveled = 64.5f;
        race.Ui.uIPanel.SetActive(false);
        race.Ui.menuPanel.SetActive(false);
        race.Ui.winPanel.SetActive(true);
        race.Step();

        ScreenDumps.Match("win-panel");
    }

    [Fact]
    public void The_shop()
    {
        using var race = new RaceRig();
        race.Load(1);
        race.Step();
        // 300 coins cover the second speed upgrade at 280 but not a life at 3920.
        GameData.Coins = 300;
        GameData.SpeedUpgradedTimes = 1;
        race.Ui.OpenUpgrades();
        race.Step();

        ScreenDumps.Match("shop");
    }
}
