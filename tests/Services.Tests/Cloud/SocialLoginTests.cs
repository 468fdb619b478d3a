using Engine;
using Wire.Models;
using Ulvenca.Core;

namespace Services.Tests.Cloud;

[Collection(StaticStateCollection.Name)]
public sealed class SocialLoginTests
{
    /// The player's account is linked to Facebook on the backend and the device logged out first.
    [Theory]
    [InlineData("signed in", CloudActionResult.Success, 0, "Logged to Facebook. Getting player info...")]
    [InlineData("signs in", CloudActionResult.Success, 1, "Logged in to Facebook. Proceeding...")]
    [InlineData("sign-in cancelled", CloudActionResult.UnknownError, 1, "Logging to Facebook failed: cancelled")]
    [InlineData("sign-in fails", CloudActionResult.UnknownError, 1, "Logging to Facebook failed: no network")]
    [InlineData("token rejected", CloudActionResult.AccountNotFound, 0,
        "Logging to Facebook using access token failed! The Facebook access token is not valid")]
    [InlineData("no linked account", CloudActionResult.AccountNotFound, 0, "Logging to Facebook using access token failed! User not found")]
    [InlineData("no module", CloudActionResult.UnknownError, 0, "Cannot use Facebook. IFacebookProfile Module not found")]
    public void Login_outcomes(string situation, CloudActionResult expected, int signIns, string line)
    {
        using var social = new SocialRig(withFacebook: situation != "no module");
        if (situation != "no linked account") Direct.LinkFacebook(social.Rig.Client, SocialRig.Token);
        social.Auth.Logout();
        switch (situation)
        {
            case "signed in" or "no linked account":
                social.Facebook.Profile = social.Ann;
                break;
            case "signs in":
                social.Facebook.NextResult = new FacebookAuthResult { Success = true, Profile = social.Ann };
                break;
            case "sign-in cancelled":
                social.Facebook.NextResult = new FacebookAuthResult { Error = "cancelled" };
                break;
            case "sign-in fails":
                social.Facebook.NextError = new Exception("no network");
                break;
            case "token rejected":
                social.Facebook.Profile = FacebookDouble.SignedIn("EAAB-forged", "fb-ann");
                break;
        }
        var events = new List<string>();
        social.Auth.OnLogin += () => events.Add("cloud");
        social.Manager.OnLogin += () => events.Add("social");

        var login = social.Await(social.Manager.Login());

        Assert.Equal(expected, login.Value);
        Assert.Equal(signIns, social.Facebook.LoginCalls);
        Assert.Contains(line, social.Rig.Lines());
        var success = expected == CloudActionResult.Success;
        Assert.Equal(success ? ["cloud", "social"] : [], events);
        Assert.Equal(success, social.Auth.LoggedIn);
        Assert.Equal(success, social.Manager.IsLinked());
        if (!success) return;
        Assert.Equal(social.PlayerId, social.Auth.Profile!.Id);
        Assert.True(social.Auth.Connected.Value);
        Assert.Equal("Ann Lee", new Settled<string>(social.Manager.Profile!.Name!).Value);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Android device linked: {}")]
    [InlineData(RuntimePlatform.IPhone, "IOS device linked: {}")]
    [InlineData(RuntimePlatform.Other, null)]
    public void A_social_login_links_the_device_where_the_platform_allows(RuntimePlatform platform, string? line)
    {
        using var social = new SocialRig();
        social.Rig.World.App.Platform = platform;
        social.Rig.World.App.DeviceModel = "Pixel 9";
        Direct.LinkFacebook(social.Rig.Client, SocialRig.Token);
        social.Auth.Logout();
        social.Facebook.Profile = social.Ann;

        Assert.Equal(CloudActionResult.Success, social.Await(social.Manager.Login()).Value);
        if (line != null) social.Rig.StepUntil(() => social.Rig.Lines().Contains(line));
        else social.Rig.Settle();

        var account = Direct.Account(social.Rig.Backend, SocialRig.Token);
        Assert.Equal(platform == RuntimePlatform.Android ? social.Rig.DeviceId : null, account.AndroidDeviceInfo?.AndroidDeviceId);
        Assert.Equal(platform == RuntimePlatform.IPhone ? social.Rig.DeviceId : null, account.IosDeviceInfo?.IosDeviceId);
        Assert.Equal(0, social.Rig.Sent(platform == RuntimePlatform.Android ? "LinkIOSDeviceID" : "LinkAndroidDeviceID"));
    }

    [Fact]
    public void A_device_link_the_backend_refuses_leaves_the_social_login_standing()
    {
        using var social = new SocialRig();
        social.Rig.World.App.Platform = RuntimePlatform.Android;
        var other = Direct.Player(social.Rig.Backend, "other-device", "Other");
        Direct.Call<LinkAndroidDeviceIDResult>((ok, fail) => other.LinkAndroidDeviceID(
            new LinkAndroidDeviceIDRequest { AndroidDeviceId = social.Rig.DeviceId }, ok, fail));
        Direct.LinkFacebook(social.Rig.Client, SocialRig.Token);
        social.Facebook.Profile = social.Ann;

        Assert.Equal(CloudActionResult.Success, social.Await(social.Manager.Login()).Value);
        social.Rig.StepUntil(() => social.Rig.Lines().Contains("Android device linking failed: LinkedAccountAlreadyClaimed"));

        Assert.True(social.Auth.Connected.Value);
        Assert.Null(Direct.Account(social.Rig.Backend, SocialRig.Token).AndroidDeviceInfo);
    }

    [Fact]
    public void Linking_then_unlinking_changes_the_profile_and_the_backend()
    {
        using var social = new SocialRig();
        social.Facebook.Profile = social.Ann;

        var linked = social.Await(social.Manager.LinkAccount());
        var calls = social.Rig.Transport.SentCalls.Count;

        Assert.Same(social.Ann, linked.Value);
        Assert.True(social.Manager.IsLinked());
        Assert.Same(social.Ann, social.Manager.Profile);
        Assert.Equal(calls, social.Rig.Transport.SentCalls.Count);
        Assert.Equal(social.PlayerId, Direct.Account(social.Rig.Backend, SocialRig.Token).PlayFabId);
        Assert.Contains("Facebook account linked: {}", social.Rig.Lines());

        var unlinked = social.Await(social.Manager.UnlinkAccount());

        Assert.Null(unlinked.Error);
        Assert.False(social.Manager.IsLinked());
        Assert.Null(social.Manager.Profile);
        Assert.Equal(1, social.Facebook.LogoutCalls);
        Assert.Contains("Facebook account unlinked!", social.Rig.Lines());
        Assert.Throws<InvalidOperationException>(() => Direct.Account(social.Rig.Backend, SocialRig.Token));
    }

    /// Situation -> the link's error (null = linked) and the line the manager tells (null = none).
    [Theory]
    [InlineData("signs in", null, "Facebook account linked: {}")]
    [InlineData("not connected", null, "Facebook account linked: {}")]
    [InlineData("sign-in cancelled", "", null)]
    [InlineData("sign-in fails", "no network", null)]
    [InlineData("token rejected", "The Facebook access token is not valid",
        "Facebook account linking failed: The Facebook access token is not valid")]
    [InlineData("player linked to another", "This player is already linked to another Facebook account",
        "Facebook account linking failed: This player is already linked to another Facebook account")]
    [InlineData("account claimed by another", "This Facebook account is already linked to another player",
        "Facebook account linking failed: This Facebook account is already linked to another player")]
    [InlineData("no module", "IFacebookProfile Module not found", "Cannot use Facebook. IFacebookProfile Module not found")]
    public void Link_outcomes(string situation, string? error, string? told)
    {
        using var social = new SocialRig(withFacebook: situation != "no module");
        social.Facebook.Profile = social.Ann;
        var deviceLogins = social.Rig.Sent("LoginWithCustomID");
        switch (situation)
        {
            case "signs in":
                social.Facebook.Profile = null;
                social.Facebook.NextResult = new FacebookAuthResult { Success = true, Profile = social.Ann };
                break;
            case "not connected":
                social.Auth.NotifyAboutDisconnect();
                break;
            case "sign-in cancelled":
                social.Facebook.Profile = null;
                social.Facebook.NextResult = new FacebookAuthResult { Error = "cancelled" };
                break;
            case "sign-in fails":
                social.Facebook.Profile = null;
                social.Facebook.NextError = new Exception("no network");
                break;
            case "token rejected":
                social.Facebook.Profile = FacebookDouble.SignedIn("EAAB-forged", "fb-ann");
                break;
            case "player linked to another":
                Direct.LinkFacebook(social.Rig.Client, SocialRig.OtherToken);
                break;
            case "account claimed by another":
                Direct.LinkFacebook(Direct.Player(social.Rig.Backend, "other-device", "Other"), SocialRig.Token);
                break;
        }

        var from = social.Rig.Lines().Count();

        var link = social.Await(social.Manager.LinkAccount());

        Assert.Equal(error, link.Error?.Message);
        Assert.Equal(error == null, social.Manager.IsLinked());
        Assert.Equal(situation == "not connected" ? deviceLogins + 1 : deviceLogins, social.Rig.Sent("LoginWithCustomID"));
        Assert.Equal(Lines(told), Told(social, from));
    }

    /// Situation -> the refusal, whether the manager still counts the account linked and the line it
    /// tells (null = none).
    [Theory]
    [InlineData("no module", "IFacebookProfile Module not found", false, "Cannot use Facebook. IFacebookProfile Module not found")]
    [InlineData("not connected", "Cannot unlink facebook account! Not connected!", true, null)]
    [InlineData("not linked", "Facebook account not linked!", false, null)]
    [InlineData("unlinked elsewhere", "No Facebook account is linked to this player", true,
        "Error trying to unlink Facebook account! No Facebook account is linked to this player")]
    public void Unlink_refusals(string situation, string error, bool linked, string? told)
    {
        using var social = new SocialRig(withFacebook: situation != "no module");
        social.Facebook.Profile = social.Ann;
        if (situation is "not connected" or "unlinked elsewhere") social.Await(social.Manager.LinkAccount());
        if (situation == "not connected") social.Auth.NotifyAboutDisconnect();
        if (situation == "unlinked elsewhere")
            Direct.Call<UnlinkFacebookAccountResult>((ok, fail) => social.Rig.Client.UnlinkFacebookAccount(new UnlinkFacebookAccountRequest(), ok, fail));
        var calls = social.Rig.Sent("UnlinkFacebookAccount");
        var from = social.Rig.Lines().Count();

        var unlink = social.Await(social.Manager.UnlinkAccount());

        Assert.Equal(error, unlink.Error!.Message);
        Assert.Equal(0, social.Facebook.LogoutCalls);
        Assert.Equal(situation == "unlinked elsewhere" ? calls + 1 : calls, social.Rig.Sent("UnlinkFacebookAccount"));
        Assert.Equal(linked, social.Manager.IsLinked());
        Assert.Equal(Lines(told), Told(social, from));
    }

    private static string[] Lines(string? line) => line == null ? [] : [line];

    /// What the manager told from the given line on, the login's lines and its "Trying to ..." aside.
    private static string[] Told(SocialRig social, int from) =>
        social.Rig.Lines().Skip(from).Where(line => !line.StartsWith("PLAYFAB: ") && !line.StartsWith("Trying to ")).ToArray();

    [Fact]
    public void No_log_line_carries_an_access_token_or_a_session_ticket()
    {
        using var social = new SocialRig();
        social.Rig.Client.Settings.Log = Engine.Log.Info;
        social.Rig.World.App.Platform = RuntimePlatform.Android;
        social.Facebook.Profile = social.Ann;

        social.Await(social.Manager.LinkAccount());
        social.Auth.Logout();
        social.Await(social.Manager.Login());
        social.Rig.StepUntil(() => social.Rig.Lines().Any(l => l.StartsWith("Android device linked: ")));
        social.Await(social.Manager.LinkAccount());
        social.Await(social.Manager.UnlinkAccount());
        social.Facebook.Profile = FacebookDouble.SignedIn(SocialRig.OtherToken + "-forged", "fb-x");
        social.Await(social.Manager.LinkAccount());
        social.Auth.Logout();
        social.Await(social.Manager.Login());
        social.Rig.Steps(2);

        Assert.NotEmpty(social.Rig.Spy.Tickets);
        Assert.Contains("Logging to Facebook using access token failed! The Facebook access token is not valid", social.Rig.Lines());
        foreach (var line in social.Rig.Lines())
        {
            Assert.DoesNotContain("EAAB-", line);
            Assert.DoesNotContain("SessionTicket", line);
            foreach (var ticket in social.Rig.Spy.Tickets.Distinct()) Assert.DoesNotContain(ticket, line);
        }
    }
}
