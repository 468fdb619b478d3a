/*
 * Links a Facebook account over the in-process rig, logs in again and sends the login's info
 * payload through the engine's JSON records and back, checking that nested members survive.
 */
using Engine;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class PayloadRecordTests
{
    [Fact]
    public async Task LoginPayload_RoundTripsThroughTheEngineRecords()
    {
        await using var rig = await Rig.Create();
        rig.Backend.RegisterFacebookToken("t", "fb-9", "Ann");
        await rig.Login("p");
        await Rig.Ok<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = "t" }, ok, fail));
        // Only this second login comes after the link, so its payload is the one that can hold
        // Facebook details.
        var payload = (await rig.Login("p")).InfoResultPayload!;

        var read = JsonRecords.FromJson<GetPlayerCombinedInfoResultPayload>(JsonRecords.ToJson(payload))!;

        Assert.Equal(payload.PlayerProfile!.PlayerId, read.PlayerProfile!.PlayerId);
        Assert.Equal("fb-9", read.AccountInfo!.FacebookInfo!.FacebookId);
        Assert.Equal("Ann", read.AccountInfo.FacebookInfo.FullName);
        Assert.Equal("p", read.AccountInfo.CustomIdInfo!.CustomId);
    }
}
