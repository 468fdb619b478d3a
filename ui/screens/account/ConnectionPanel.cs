using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// A strip that shows whether the cloud login is connected, with a reconnect button. Hides
/// itself in an application without a cloud login.
public sealed class ConnectionPanel : Behaviour
{
    private const float ReconnectWaitSeconds = 5f;

    public List<Node> connectedState = new();
    public List<Node> disconnectedState = new();
    public Button? reconnectButton;
    public LayoutRect? connectingIcon;
    public Label? statusText;

    private ICloudAuthentication? _cloud;

    public void SetConnected(bool connected)
    {
        foreach (var node in disconnectedState) SetActive(node, !connected);
        foreach (var node in connectedState) SetActive(node, connected);
    }

    public void SetConnecting(bool isConnecting)
    {
        if (statusText) LocalTexts.Show(statusText!, isConnecting ? "connecting" : "connection_lost");
        if (connectingIcon) connectingIcon!.Node.SetActive(isConnecting);
        if (reconnectButton) reconnectButton!.Node.SetActive(!isConnecting);
    }

    protected override void OnCreated() => App.WaitForState(AppState.ModulesInitialized, SetUp);

    protected override void OnDestroyed()
    {
        if (_cloud == null) return;
        _cloud.Connected.OnValueChanged -= SetConnected;
        _cloud.OnLoginAttempt -= OnLoginAttempt;
        _cloud.OnLoginAttemptEnded -= OnLoginAttemptEnded;
        _cloud = null;
    }

    private void SetUp()
    {
        if (!this) return;
        var cloud = AppModules.Get<ICloudAuthentication>();
        if (cloud == null)
        {
            Node.SetActive(false);
            return;
        }
        _cloud = cloud;
        cloud.Connected.OnValueChanged += SetConnected;
        if (reconnectButton) reconnectButton!.Clicked.AddListener(Reconnect);
        SetConnected(cloud.Connected.Value);
        cloud.OnLoginAttempt += OnLoginAttempt;
        cloud.OnLoginAttemptEnded += OnLoginAttemptEnded;
        if (statusText) LocalTexts.Show(statusText!, "connection_lost");
        SetConnecting(false);
    }

    private void OnLoginAttempt()
    {
        if (Node.ActiveInHierarchy) SetConnecting(true);
    }

    // Logins also retry by themselves: each one's end gives the button back, whoever started it.
    private void OnLoginAttemptEnded()
    {
        if (this) SetConnecting(false);
    }

    // The connecting look comes from the login's own attempt event. A login that fails outright
    // ends the wait too, so the button comes back.
    private void Reconnect()
    {
        if (_cloud == null) return;
        var login = _cloud.Login().Then();
        var timer = AppModules.Timer;
        var race = timer == null ? login : Promise.Race(timer.WaitFor(ReconnectWaitSeconds), login);
        race.Always(() =>
        {
            if (this) SetConnecting(false);
        });
    }

    private static void SetActive(Node? node, bool active)
    {
        if (node) node!.SetActive(active);
    }
}
