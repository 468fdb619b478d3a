/*
 * Checks how outside identities, Facebook accounts and device ids, are tied to a player and untied
 * again. A Facebook token must first be registered with the backend, which maps it to an account
 * id and name; linking it to a logged-in player then lets another client reach that player by the
 * token. The tests use the rig's client and further ones from OtherClient, so that a result comes
 * from the backend's links and not from a login the client already holds. Expected errors are
 * collected through Rig.Fails and compared by code.
 */
using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class LinkingTests
{
    /// <summary>
    /// Account info must be asked for, because the Facebook id and name are read from the login's
    /// payload.
    /// </summary>
    private static readonly GetPlayerCombinedInfoRequestParams Info = new() { GetPlayerProfile = true, GetUserAccountInfo = true };

    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task FacebookLogin_FindsTheLinkedAccountUntilUnlinked(string transport)
    {
        await using var rig = await Rig.Create(transport);
        rig.Backend.RegisterFacebookToken("token-1", "fb-1", "Ann Lee");
        var device = rig.OtherClient();

        // An unregistered token and a registered one that no player has linked are different
        // errors. The second has to be tried before the link below exists.
        Assert.Equal(BackendErrorCode.InvalidFacebookToken, (await FacebookLogin(device, "forged")).Error);
        Assert.Equal(BackendErrorCode.AccountNotFound, (await FacebookLogin(device, "token-1")).Error);

        var owner = await rig.Login("device-a");
        await Rig.Ok<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = "token-1" }, ok, fail));
        // This client has never logged in successfully, so reaching the owner's id proves that the
        // link was followed and no new account made.
        var social = await Rig.Ok<LoginResult>((ok, fail) => device.LoginWithFacebook(
            new LoginWithFacebookRequest { AccessToken = "token-1", InfoRequestParameters = Info }, ok, fail));

        Assert.Equal(owner.PlayFabId, social.PlayFabId);
        Assert.False(social.NewlyCreated);
        Assert.Equal("fb-1", social.InfoResultPayload!.AccountInfo!.FacebookInfo!.FacebookId);
        Assert.Equal("Ann Lee", social.InfoResultPayload.AccountInfo.FacebookInfo.FullName);

        // The social login left this client signed in as the owner, so it can remove a link that
        // the other client made. A repeat finds nothing to remove and must fail.
        await Rig.Ok<UnlinkFacebookAccountResult>((ok, fail) => device.UnlinkFacebookAccount(new UnlinkFacebookAccountRequest(), ok, fail));
        var again = await Rig.Fails<UnlinkFacebookAccountResult>((ok, fail) =>
            device.UnlinkFacebookAccount(new UnlinkFacebookAccountRequest(), ok, fail));
        Assert.Equal(BackendErrorCode.AccountNotLinked, again.Error);
        // The token is still registered, so the error is a missing account and not an invalid
        // token.
        Assert.Equal(BackendErrorCode.AccountNotFound, (await FacebookLogin(rig.OtherClient(), "token-1")).Error);
    }

    [Fact]
    public async Task FacebookAccountOfAnotherPlayer_IsRefusedUnlessForced()
    {
        await using var rig = await Rig.Create();
        rig.Backend.RegisterFacebookToken("token-1", "fb-1", "Ann");
        rig.Backend.RegisterFacebookToken("token-2", "fb-2", "Ann's other");
        await rig.Login("first");
        await Rig.Ok<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = "token-1" }, ok, fail));
        // The player holds fb-1 already, so a second Facebook account is refused even though
        // nobody else claims it.
        var first = await Rig.Fails<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = "token-2" }, ok, fail));

        // Logs the same client in as another player; the link calls after this act for "second".
        var second = await rig.Login("second");
        var claimed = await Rig.Fails<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = "token-1" }, ok, fail));
        // ForceLink moves fb-1 from the first player to the second, which the login by token then
        // confirms.
        await Rig.Ok<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = "token-1", ForceLink = true }, ok, fail));
        var social = await Rig.Ok<LoginResult>((ok, fail) =>
            rig.OtherClient().LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = "token-1" }, ok, fail));

        Assert.Equal(BackendErrorCode.AccountAlreadyLinked, first.Error);
        Assert.Equal(BackendErrorCode.LinkedAccountAlreadyClaimed, claimed.Error);
        Assert.Equal(second.PlayFabId, social.PlayFabId);
    }

    [Fact]
    public async Task DeviceLinks_SendTheClientsDeviceIdAndBelongToOnePlayer()
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        // No AndroidDeviceId is given, so the "device-1" asserted below has to be filled in by the
        // client. The iOS request names its own id.
        await Rig.Ok<LinkAndroidDeviceIDResult>((ok, fail) => rig.Client.LinkAndroidDeviceID(
            new LinkAndroidDeviceIDRequest { AndroidDevice = "Pixel", OS = "Android 14" }, ok, fail));
        await Rig.Ok<LinkIOSDeviceIDResult>((ok, fail) => rig.Client.LinkIOSDeviceID(
            new LinkIOSDeviceIDRequest { DeviceId = "ios-7", DeviceModel = "iPhone", OS = "iOS 17" }, ok, fail));
        // Logging in again fetches account info that includes the links just made.
        var account = (await rig.Login("p")).InfoResultPayload!.AccountInfo!;

        var other = rig.OtherClient();
        await rig.Login("q", client: other);
        // Sends the id that "p" already holds, without ForceLink, so the claim must be refused.
        var claimed = await Rig.Fails<LinkAndroidDeviceIDResult>((ok, fail) =>
            other.LinkAndroidDeviceID(new LinkAndroidDeviceIDRequest { AndroidDeviceId = "device-1" }, ok, fail));

        Assert.Equal("device-1", account.AndroidDeviceInfo!.AndroidDeviceId);
        Assert.Equal("ios-7", account.IosDeviceInfo!.IosDeviceId);
        Assert.Equal(BackendErrorCode.LinkedAccountAlreadyClaimed, claimed.Error);
    }

    /// <summary>
    /// For logins that must fail: hands back the error so that a test can compare its code.
    /// </summary>
    private static Task<Platform.Backend.Client.BackendError> FacebookLogin(Platform.Backend.Client.BackendClient client, string token) =>
        Rig.Fails<LoginResult>((ok, fail) => client.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = token }, ok, fail));
}
