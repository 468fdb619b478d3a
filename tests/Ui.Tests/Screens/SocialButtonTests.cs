using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class SocialButtonTests
{
    [Theory]
    [InlineData(true, "Unlink account", "Ann", "UnlinkAccount", "Link account", "")]
    [InlineData(false, "Link account", "", "LinkAccount", "Unlink account", "Bob")]
    public void The_link_button_shows_the_linked_state_and_a_click_switches_it_when_the_answer_comes(
        bool linked, string text, string name, string call, string textAfter, string nameAfter)
    {
        var social = new FakeSocial(linked);
        using var rig = new ScreensRig(social);
        var button = LinkButton(rig);
        var start = Look(button);

        EventSystem.Click(button.Node);
        var waiting = (button.loadingIcon!.ActiveSelf, button.contentRoot!.ActiveSelf);
        if (linked) social.LastUnlink.Resolve();
        else social.LastLink.Resolve(FakeSocial.Named("Bob"));

        Assert.Equal((text, linked, name), start);
        Assert.Equal((true, false), waiting);
        Assert.Equal([call], social.Calls);
        Assert.Equal((textAfter, !linked, nameAfter), Look(button));
        Assert.Equal((false, true), (button.loadingIcon.ActiveSelf, button.contentRoot.ActiveSelf));
    }

    [Fact]
    public void A_click_while_waiting_only_hides_the_spinner_and_the_pending_link_still_lands()
    {
        var social = new FakeSocial(linked: false);
        using var rig = new ScreensRig(social);
        var button = LinkButton(rig);
        var name = Promise<string>.Create();

        EventSystem.Click(button.Node);
        EventSystem.Click(button.Node);
        var abandoned = (button.loadingIcon!.ActiveSelf, button.contentRoot!.ActiveSelf, social.Calls.Count);
        social.LastLink.Resolve(new FacebookProfile { Name = name });
        var linking = Look(button);
        name.Resolve("Cy");

        Assert.Equal((false, true, 1), abandoned);
        Assert.Equal(("Unlink account", true, "..."), linking);
        Assert.Equal(("Unlink account", true, "Cy"), Look(button));
    }

    [Fact]
    public void A_refused_link_shows_its_message_as_a_pop_up_and_writes_the_exception_to_the_log()
    {
        var social = new FakeSocial(linked: false);
        using var rig = new ScreensRig(social);
        var button = LinkButton(rig);

        EventSystem.Click(button.Node);
        social.LastLink.Reject(new InvalidOperationException("Cannot link: already taken"));
        rig.Settle();

        Assert.Equal("Cannot link: already taken", rig.PopUpText());
        Assert.Equal([(LogLevel.Exception, "System.InvalidOperationException: Cannot link: already taken")], rig.Log.Entries.Select(e => (e.Level, e.Text)));
        Assert.Equal(("Link account", false, ""), Look(button));
        Assert.False(button.loadingIcon!.ActiveSelf);
    }

    [Fact]
    public void A_social_login_elsewhere_refreshes_the_link_button()
    {
        var social = new FakeSocial(linked: false);
        using var rig = new ScreensRig(social);
        var button = LinkButton(rig);

        social.Linked = FakeSocial.Named("Dee");
        social.RaiseLogin();

        Assert.Equal(("Unlink account", true, "Dee"), Look(button));
    }

    [Fact]
    public void The_login_button_follows_the_social_profile_and_logs_in_or_out_on_click()
    {
        var facebook = new FakeFacebook { Profile = FakeSocial.Named("Ann") };
        using var rig = new ScreensRig(facebook);
        var button = Built<FacebookLoginButton>(rig, b =>
        {
            b.statusText = Label(b, "status");
            b.statusCheckmark = Box(b, "check");
            b.nameText = Label(b, "name");
        });
        var start = Look(button);

        EventSystem.Click(button.Node);
        var loggedOut = Look(button);
        EventSystem.Click(button.Node);
        facebook.LastLogin.Resolve(new FacebookAuthResult { Success = false, Error = "cancelled" });
        var refused = Look(button);
        EventSystem.Click(button.Node);
        facebook.LastLogin.Resolve(new FacebookAuthResult { Success = true, Profile = FakeSocial.Named("Bob") });
        var loggedIn = Look(button);
        facebook.RaiseLogin(FakeSocial.Named("Cy"));

        Assert.Equal(("Log out", true, "Ann"), start);
        Assert.Equal(("Log in", false, ""), loggedOut);
        Assert.Equal(("Log in", false, ""), refused);
        Assert.Equal(("Log out", true, "Bob"), loggedIn);
        Assert.Equal(("Log out", true, "Cy"), Look(button));
        Assert.Equal(["Logout", "Login", "Login"], facebook.Calls);
    }

    [Fact]
    public void Without_their_modules_the_link_button_hides_the_login_button_stays_inert_and_the_web_button_does_nothing()
    {
        using var rig = new ScreensRig();
        var link = LinkButton(rig);
        var login = Built<FacebookLoginButton>(rig, b => b.statusText = Label(b, "status"));
        login.statusText!.Text = "as authored";
        var web = Built<CloudAuthButton>(rig, _ => { });

        EventSystem.Click(login.Node);
        EventSystem.Click(web.Node);

        Assert.False(link.Node.ActiveSelf);
        Assert.Equal("as authored", login.statusText.Text);
        Assert.Empty(rig.World.App.OpenedUrls);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_web_button_opens_the_players_page_through_the_cloud_login()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: true);
        using var rig = new ScreensRig(cloud);
        var web = Built<CloudAuthButton>(rig, _ => { });

        EventSystem.Click(web.Node);

        Assert.Equal(["OpenWebInterface"], cloud.Calls);
    }

    private static LinkFacebookButton LinkButton(ScreensRig rig) => Built<LinkFacebookButton>(rig, b =>
    {
        b.contentRoot = Box(b, "content");
        b.statusText = Label(b, "status");
        b.statusCheckmark = Box(b, "check");
        b.nameText = Label(b, "name");
        b.loadingIcon = Box(b, "spinner");
    });

    /// A button on a canvas, wired before it wakes up.
    private static T Built<T>(ScreensRig rig, Action<T> wire) where T : Behaviour
    {
        var node = new Node(typeof(T).Name);
        node.SetActive(false);
        node.AddComponent<Canvas>();
        node.AddComponent<Image>();
        var button = node.AddComponent<T>();
        wire(button);
        node.SetActive(true);
        return button;
    }

    private static Node Box(Component owner, string name)
    {
        var node = new Node(name);
        node.AddComponent<LayoutRect>().SetParent(owner.Transform, false);
        return node;
    }

    private static Label Label(Component owner, string name) => Box(owner, name).AddComponent<Label>();

    private static (string text, bool check, string name) Look(LinkFacebookButton b) =>
        (b.statusText!.Text, b.statusCheckmark!.ActiveSelf, b.nameText!.Text);

    private static (string text, bool check, string name) Look(FacebookLoginButton b) =>
        (b.statusText!.Text, b.statusCheckmark!.ActiveSelf, b.nameText!.Text);
}
