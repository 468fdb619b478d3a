using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// The player's cloud account: play with the device account or the social network while logged
/// out; the profile with its connection, name, social link and cloud save while logged in. Every
/// look is derived from the login module on each show and refresh.
public sealed partial class CloudManagerWindow : WindowWithArgs<CloudManagerWindow.Args>
{
    private const int NameCharacterLimit = 12;
    private const int NameMinCharacters = 3;

    public Node? loadingPanel;
    public Node? loginPanel;
    public Node? profilePanel;
    /// Hidden while loading.
    public List<Node> buttonsContainers = new();
    public Button? playNowButton;
    public Button? logoutButton;
    public Button? loginToFacebookButton;
    public Button? downloadCloudSaveButton;
    public Button? connectButton;
    public Button? changeNameButton;
    public LinkFacebookButton? linkFacebookButton;
    public Label? connectionStatusText;
    public Label? profileNameText;
    public Color onlineStatusColor = new(0f, 1f, 0f, 1f);
    public Color offlineStatusColor = new(1f, 0f, 0f, 1f);

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        Listen(playNowButton, PlayNow);
        Listen(loginToFacebookButton, LoginWithFacebook);
        Listen(downloadCloudSaveButton, DownloadCloudSave);
        Listen(logoutButton, Logout);
        Listen(connectButton, Connect);
        Listen(changeNameButton, ChangeName);
        SetLoading(false);
    }

    public void SetLoading(bool loading)
    {
        SetActive(loadingPanel, loading);
        foreach (var container in buttonsContainers) SetActive(container, !loading);
    }

    public void FillProfileInfo()
    {
        var manager = Arguments.Manager;
        var connected = manager.Connected.Value;
        var profile = manager.Profile;
        if (profileNameText) profileNameText!.Text = profile == null ? "" : profile.DisplayName ?? "";
        if (connectionStatusText)
        {
            LocalTexts.Show(connectionStatusText!, connected ? "#online" : "#offline");
            connectionStatusText!.Color = connected ? onlineStatusColor : offlineStatusColor;
        }
        SetActive(connectButton, !connected);
        SetActive(linkFacebookButton, connected);
        SetActive(downloadCloudSaveButton, connected);
    }

    public void ShowError(CloudActionResult resultError)
    {
        SetLoading(false);
        AppModules.ShowPopUp(string.Format("#{0}", resultError));
    }

    protected override void OnStartShowing(Args arguments)
    {
        SetLoading(false);
        if (arguments == null) return;
        var loggedIn = arguments.Manager.LoggedIn;
        SetActive(profilePanel, loggedIn);
        SetActive(loginPanel, !loggedIn);
        if (loggedIn) FillProfileInfo();
    }

    private void Refresh() => OnStartShowing(Arguments);

    private void PlayNow()
    {
        SetLoading(true);
        Arguments.Manager.LoginWithDeviceId().Always(_ => Hide());
    }

    // A rejected login is answered like a failed one, so the loading look never stays.
    private void LoginWithFacebook()
    {
        var facebook = Arguments.Facebook;
        if (facebook == null) return;
        SetLoading(true);
        facebook.Login()
            .Done(result =>
            {
                if (result == CloudActionResult.Success) Hide();
                else ShowError(result);
            })
            .Catch(_ => ShowError(CloudActionResult.UnknownError));
    }

    private void Connect()
    {
        SetActive(connectButton, false);
        SetLoading(true);
        Arguments.Manager.Login()
            .Done(result =>
            {
                SetLoading(false);
                SetActive(connectButton, true);
                if (result != CloudActionResult.Success) ShowError(result);
                FillProfileInfo();
            })
            .Catch(_ =>
            {
                SetActive(connectButton, true);
                ShowError(CloudActionResult.UnknownError);
                SetLoading(false);
                FillProfileInfo();
            });
    }

    private void Logout()
    {
        Arguments.Manager.Logout();
        Refresh();
    }

    private void ChangeName()
    {
        var manager = Arguments.Manager;
        if (!manager.Connected.Value) return;
        var windows = AppModules.Windows;
        if (windows == null) return;
        var profile = manager.Profile;
        var entry = new EnterTextArgs
        {
            titleKey = "#enter_name",
            characherLimit = NameCharacterLimit,
            minCharsAmount = NameMinCharacters,
            originalText = profile == null ? "" : profile.DisplayName ?? "",
        };
        windows.Show<EnterTextWindow, EnterTextArgs, string>(entry).Done(name =>
        {
            SetLoading(true);
            // The module refuses while offline, and a name another player holds, by rejecting; the
            // window must not stay loading then either, and says why the name was not taken.
            manager.SetDisplayName(name)
                .Done(result =>
                {
                    Refresh();
                    if (result != SetDisplayNameResult.Success) AppModules.ShowPopUp(string.Format("#{0}", result));
                })
                .Catch(error =>
                {
                    Refresh();
                    AppModules.ShowPopUp(error.Message);
                });
        });
    }

    private void DownloadCloudSave()
    {
        var type = Arguments.CloudSaveType;
        if (type == null)
        {
            ShowError(CloudActionResult.UnknownError);
            return;
        }
        SetLoading(true);
        Arguments.Manager.DownloadSaveData(type)
            .Done(save =>
            {
                ShowCloudSaveInfo(save);
                SetLoading(false);
            })
            .Catch(_ =>
            {
                SetLoading(false);
                ShowError(CloudActionResult.UnknownError);
            });
    }

    private void ShowCloudSaveInfo(ICloudSave save)
    {
        var windows = AppModules.Windows;
        if (windows == null) return;
        var apply = Arguments.OnSyncCloudSave;
        windows.Show<SyncCloudSaveWindowPopUp, ICloudSave, bool>(save).Done(accepted =>
        {
            if (accepted && apply != null) apply(save);
        });
    }

    private static void Listen(Button? button, Action action)
    {
        if (button) button!.Clicked.AddListener(action);
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component) component!.Node.SetActive(active);
    }

    private static void SetActive(Node? node, bool active)
    {
        if (node) node!.SetActive(active);
    }
}
