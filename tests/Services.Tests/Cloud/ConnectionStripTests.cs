/*
 * Follows what the connection strip shows while logins fail and are retried. The test makes each
 * login fail, builds the strip by hand, starts the login and records a look whenever status,
 * spinner or reconnect button changes. Look reduces the strip to a tuple that can be compared with
 * Lost and Connecting.
 */
using Engine;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.Utils.UI;

namespace Services.Tests.Cloud;

/// The account screens' connection strip over the cloud login, whose logins retry by themselves
/// while the backend does not answer.
[Collection(StaticStateCollection.Name)]
public sealed class ConnectionStripTests
{
    private static readonly (string, bool, bool) Lost = ("connection_lost", false, true);
    private static readonly (string, bool, bool) Connecting = ("connecting", true, false);

    [Fact]
    public void While_the_backend_does_not_answer_the_strip_shows_each_retried_login_as_connecting_until_it_fails()
    {
        using var rig = new CloudRig();
        var frames = new SettledFrames(rig.World);
        rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID");
        var auth = new PlayfabAuthManager(rig.Link("Configs/PlayfabConfig", CloudRig.AuthConfig(",\"useAdvertisementdIdForAuth\":false")));
        new ModulesApp(auth, rig.Timer).MakeCurrent();
        var strip = Strip();
        rig.Start(auth);
        frames.StepUntil(() => auth.Initialized);
        ModulesApp.Reach(AppState.ModulesInitialized);

        // The first three retries come 1, 2 and 4 seconds after each failure.
        var looks = new List<(string, bool, bool)> { Look(strip) };
        // Eight seconds cover the retries at 1 + 2 + 4 = 7, so the first look is followed by three
        // pairs of Connecting and Lost, seven looks in all.
        var end = Engine.Time.UnscaledTime + 8f;
        while (Engine.Time.UnscaledTime < end)
        {
            frames.Step();
            // Compared with the last look only, so a state that lasts many frames is listed once
            // but a return to it counts again.
            if (Look(strip) != looks[^1]) looks.Add(Look(strip));
        }

        Assert.Equal([Lost, Connecting, Lost, Connecting, Lost, Connecting, Lost], looks);
        Assert.False(auth.Connected.Value);
    }

    private static ConnectionPanel Strip()
    {
        var node = new Node("ConnectionPanel");
        // Kept inactive until the button, spinner and label are assigned, so the panel is not
        // activated with those fields empty.
        node.SetActive(false);
        node.AddComponent<Canvas>();
        var strip = node.AddComponent<ConnectionPanel>();
        var reconnect = Child(node, "reconnect");
        reconnect.AddComponent<Image>();
        strip.reconnectButton = reconnect.AddComponent<Button>();
        strip.connectingIcon = Child(node, "spinner").GetComponent<LayoutRect>();
        strip.statusText = Child(node, "status").AddComponent<Label>();
        node.SetActive(true);
        return strip;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.AddComponent<LayoutRect>().SetParent(parent.Transform, false);
        return node;
    }

    private static (string Status, bool Spinner, bool Reconnect) Look(ConnectionPanel strip) =>
        (strip.statusText!.Text, strip.connectingIcon!.Node.ActiveSelf, strip.reconnectButton!.Node.ActiveSelf);
}
