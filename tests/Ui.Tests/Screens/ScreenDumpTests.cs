using Ui.Tests.StandardWindows;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Screens;

/// The kit's key screens as a player sees them, against the stored dumps in Expected/.
[Collection(StaticStateCollection.Name)]
public sealed class ScreenDumpTests
{
    [Fact]
    public void The_privacy_consent()
    {
        using var rig = new StandardWindowsRig();
        rig.Local.Text("#accept", "Accept").Text("#decline", "Decline").Text("#privacy_agree", "I agree");

        rig.Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args
        {
            acceptedByDefault = false,
            messageBody = "To play, please accept our <link=\"https://example.org/privacy\">Privacy Policy</link>.",
        });
        rig.Settle();

        ScreenDumps.Match("privacy-consent");
    }

    [Fact]
    public void The_leaderboard()
    {
        var coins = new FakeBoard("lb_coins");
        coins.Players.AddRange(Enumerable.Range(1, 3).Select(i => FakeBoard.Entry(i, "Player " + i, 50_000 - 1_234 * i)));
        coins.InSync = true;
        coins.Player = FakeBoard.Entry(27, "Me", 9_000);
        var levels = new FakeBoard("lb_levels").With("Ann");
        using var rig = new ScreensRig();
        rig.Local.Text("lb_coins", "Coins").Text("lb_levels", "Levels").Text("#leaderboard", "Leaderboard").Text("#friends_leaderboard", "Friends");

        rig.Manager.Show<LeaderboardWindow, IEnumerable<ILeaderboard>>([coins, levels]);
        rig.Settle();

        ScreenDumps.Match("leaderboard");
    }
}
