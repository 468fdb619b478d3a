using Engine;
using static Ulvenca.Utils.UI.TemplateParts;

namespace Ulvenca.Utils.UI;

public static partial class ScreenTemplates
{
    private static Node BuildCloudManagerWindow()
    {
        var window = PopUp<CloudManagerWindow>(nameof(CloudManagerWindow), 900f, 1050f, TapOutside.Closes);
        var rect = window.LayoutRect;
        Text(rect, "Title", 0f, 440f, 600f, 100f, "#account").FontSize = 52f;
        window.loadingPanel = LoadingPanel(rect, 900f, 1050f);

        var login = Child(rect, "LoginPanel", 0f, -50f, 900f, 900f);
        window.loginPanel = login;
        var loginButtons = Child(login.Transform, "Buttons", 0f, 0f, 900f, 900f);
        window.playNowButton = Button(loginButtons.Transform, "PlayNowButton", 0f, 120f, 600f, 130f, "#play_now");
        window.loginToFacebookButton = Button(loginButtons.Transform, "FacebookLoginButton", 0f, -60f, 600f, 130f, "#login_facebook");

        var profile = Child(rect, "ProfilePanel", 0f, -50f, 900f, 900f);
        window.profilePanel = profile;
        var info = profile.Transform;
        window.profileNameText = Text(info, "ProfileName", -110f, 300f, 500f, 100f);
        window.profileNameText.FontSize = 44f;
        window.connectionStatusText = Text(info, "ConnectionStatus", 0f, 200f, 700f, 80f);
        window.onlineStatusColor = UiPalette.Good;
        window.offlineStatusColor = UiPalette.Bad;
        var profileButtons = Child(info, "Buttons", 0f, 0f, 900f, 900f);
        var buttons = profileButtons.Transform;
        window.changeNameButton = Button(buttons, "ChangeNameButton", 280f, 300f, 240f, 100f, "#change_name");
        window.connectButton = Tint(Button(buttons, "ConnectButton", 0f, 70f, 600f, 120f, "#connect"), UiPalette.Positive);
        window.linkFacebookButton = LinkButton(buttons, 0f, -60f);
        window.downloadCloudSaveButton = Button(buttons, "DownloadCloudSaveButton", 0f, -190f, 600f, 120f, "#download_save");
        window.logoutButton = Tint(Button(buttons, "LogoutButton", 0f, -320f, 600f, 120f, "#logout"), UiPalette.Secondary);
        window.buttonsContainers = [loginButtons, profileButtons];

        window.closeButton = CloseButton(window);
        return window.Node;
    }

    private static LinkFacebookButton LinkButton(Transform parent, float x, float y)
    {
        var node = Child(parent, "LinkFacebookButton", x, y, 600f, 120f);
        node.AddComponent<Image>().Color = UiPalette.Button;
        var button = node.AddComponent<LinkFacebookButton>();
        var content = Child(node.Transform, "Content", 0f, 0f, 600f, 120f);
        button.contentRoot = content;
        var check = Child(content.Transform, "Checkmark", -250f, 0f, 70f, 70f);
        var mark = check.AddComponent<Image>();
        mark.Color = UiPalette.Positive;
        mark.Sprite = DrawnPictures.Check();
        button.statusCheckmark = check;
        button.statusText = Text(content.Transform, "Status", 40f, 20f, 480f, 60f);
        button.nameText = Text(content.Transform, "Name", 40f, -30f, 480f, 50f);
        var spinner = Spinner(node.Transform, 0f, 0f);
        spinner.AddComponent<Rotator>();
        spinner.SetActive(false);
        button.loadingIcon = spinner;
        return button;
    }

    private static Node BuildSyncCloudSaveWindowPopUp()
    {
        var window = PopUp<SyncCloudSaveWindowPopUp>(nameof(SyncCloudSaveWindowPopUp), 800f, 1000f, TapOutside.Closes);
        var rect = window.LayoutRect;
        Text(rect, "Title", 0f, 410f, 500f, 100f, "#cloud_save").FontSize = 48f;
        window.saveTimestampText = Text(rect, "SaveTimestamp", 0f, 310f, 700f, 80f);
        var list = ScrollList(rect, "Values", 0f, 0f, 700f, 500f, 8f);
        var set = list.AddComponent<ElementSet>();
        set.element = ValueRow(list.Transform);
        window.cloudSaveValues = set;
        window.syncCloudSaveButton = Tint(Button(rect, "SyncButton", 0f, -390f, 500f, 120f, "#apply_save"), UiPalette.Positive);
        window.closeButton = CloseButton(window);
        return window.Node;
    }

    private static CloudSaveValueDescription ValueRow(Transform list)
    {
        var node = Child(list, "Value", 0f, 0f, 700f, 100f);
        node.AddComponent<Image>().Color = UiPalette.Row;
        var row = node.AddComponent<CloudSaveValueDescription>();
        row.nameText = Text(node.Transform, "Name", -110f, 0f, 440f, 90f);
        row.nameText.Alignment = Alignment.MiddleLeft;
        row.nameText.Color = UiPalette.Muted;
        row.valueText = Text(node.Transform, "Value", 230f, 0f, 200f, 90f);
        row.valueText.Alignment = Alignment.MiddleRight;
        node.SetActive(false);
        return row;
    }
}
