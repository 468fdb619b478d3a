/*
 * Checks the small panel that shows whether the cloud login is connected and lets the player
 * reconnect. Panel builds it from bare nodes instead of loading a window, and the tests then
 * change the connection of a CloudLoginDouble, click reconnect and answer the login promise or let
 * time pass. Look reads the panel as one tuple, taken between the steps because the panel follows
 * the connection live.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class ConnectionPanelTests
{
    [Fact]
    public void The_panel_waits_for_the_modules_then_follows_the_connection_and_shows_each_login_attempt()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: false);
        using var rig = new ScreensRig(cloud);
        StaticState.Reset(collect: false, ModulesApp.ReleaseWaiters);
        // Made current before the panel exists, so the panel starts while the modules are not
        // initialized and its status text must stay empty until Reach below.
        new ModulesApp(cloud, rig.Local, rig.Timer).MakeCurrent();
        var panel = Panel();
        var beforeModules = panel.statusText!.Text;

        ModulesApp.Reach(AppState.ModulesInitialized);
        var offline = Look(panel);
        cloud.SetConnected(true);
        var online = Look(panel);
        cloud.Login();
        var attempt = Look(panel);
        panel.Node.SetActive(false);
        // The connection drops while the panel is switched off. Once active again, the panel has
        // to show the present state and not the one it had when it was hidden.
        cloud.SetConnected(false);
        panel.Node.SetActive(true);

        Assert.Equal("", beforeModules);
        Assert.Equal((false, true, "Connection lost", false, true), offline);
        // Going online swaps only the two state nodes; the status text keeps "Connection lost" and
        // the reconnect button stays active.
        Assert.Equal((true, false, "Connection lost", false, true), online);
        Assert.Equal((true, false, "Connecting...", true, false), attempt);
        Assert.Equal((false, true), (panel.connectedState[0].ActiveSelf, panel.disconnectedState[0].ActiveSelf));
    }

    [Fact]
    public void Reconnecting_ends_with_a_login_that_answers_in_one_second_or_after_five_seconds_of_a_login_still_running()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: false);
        using var rig = new ScreensRig(cloud);
        var panel = Panel();

        EventSystem.Click(panel.reconnectButton!.Node);
        // Eight steps count as one second here. The first login is still unanswered then, so the
        // button must still be hidden.
        rig.Steps(8);
        var afterOneSecond = Look(panel).reconnect;
        cloud.LastLogin.Resolve(CloudActionResult.AccountNotFound);
        var answered = Look(panel);
        EventSystem.Click(panel.reconnectButton.Node);
        // By the same measure 39 steps end just short of five seconds, and the two after them, 41
        // in all, go past it. A changed step length would move both checks off that limit.
        rig.Steps(39);
        var stillRunning = Look(panel).reconnect;
        rig.Steps(2);

        Assert.False(afterOneSecond);
        Assert.Equal((false, true, "Connection lost", false, true), answered);
        Assert.False(stillRunning);
        Assert.Equal((false, true, "Connection lost", false, true), Look(panel));
        // The second login was never answered, so only the elapsed time can have ended the
        // connecting look.
        Assert.Equal(PromiseState.Pending, cloud.LastLogin.CurrentState);
        Assert.Equal(["Login", "Login"], cloud.Calls);
    }

    [Fact]
    public void A_login_that_fails_outright_ends_the_connecting_look_at_once()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: false);
        using var rig = new ScreensRig(cloud);
        var panel = Panel();

        EventSystem.Click(panel.reconnectButton!.Node);
        var connecting = Look(panel);
        // No step runs between this and the assertions, so the panel must change within the
        // rejection itself.
        cloud.LastLogin.Reject(new InvalidOperationException("PLAYFAB: Empty payload!"));

        Assert.Equal((false, true, "Connecting...", true, false), connecting);
        Assert.Equal((false, true, "Connection lost", false, true), Look(panel));
    }

    [Fact]
    public void Without_a_cloud_login_the_panel_hides_itself()
    {
        using var rig = new ScreensRig();
        var panel = Panel();

        Assert.False(panel.Node.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    private static ConnectionPanel Panel()
    {
        var node = new Node("ConnectionPanel");
        // The node stays inactive until the fields are filled, so the panel does not start working
        // with missing parts.
        node.SetActive(false);
        node.AddComponent<Canvas>();
        var panel = node.AddComponent<ConnectionPanel>();
        panel.connectedState.Add(Child(node, "online"));
        panel.disconnectedState.Add(Child(node, "offline"));
        var reconnect = Child(node, "reconnect");
        reconnect.AddComponent<Image>();
        panel.reconnectButton = reconnect.AddComponent<Button>();
        panel.connectingIcon = Child(node, "spinner").GetComponent<LayoutRect>();
        panel.statusText = Child(node, "status").AddComponent<Label>();
        node.SetActive(true);
        return panel;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.AddComponent<LayoutRect>().SetParent(parent.Transform, false);
        return node;
    }

    private static (bool online, bool offline, string status, bool spinner, bool reconnect) Look(ConnectionPanel p) =>
        (p.connectedState[0].ActiveSelf, p.disconnectedState[0].ActiveSelf, p.statusText!.Text, p.connectingIcon!.Node.ActiveSelf,
            p.reconnectButton!.Node.ActiveSelf);
}
