/*
 * Runs a player's session through login, a failed call, an expired ticket and, where the rig has a
 * transport, a malformed answer, while gathering the texts each step gives. The recorder around
 * the backend supplies the raw ticket, which must then occur in none of those texts or the
 * client's log.
 */
using Backend.Local;
using Wire;
using Wire.Models;
using Platform.Backend.Transport;

namespace Backend.Tests.Local;

public sealed class SecretTests
{
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task SessionTicket_AppearsInNoLogLineErrorOrResult(string transport)
    {
        var time = new ManualTime();
        RecordingEndpoint? recorder = null;
        await using var rig = await Rig.Create(transport, new LocalBackendOptions { TimeProvider = time, SessionLifetime = TimeSpan.FromHours(1) },
            b => recorder = new RecordingEndpoint(b));
        var login = await rig.Login("p");
        // Single holds because the login is the one call made so far; the ticket is cut from the
        // raw answer.
        var ticket = recorder!.Calls.Single().Answer.Split("\"SessionTicket\":\"")[1].Split('"')[0];
        Assert.True(ticket.Length >= 40);

        var texts = new List<string> { BackendJson.ToJson(login), new TransportRequest("GetTitleData", default, ticket, null).ToString() };
        var bad = await Rig.Fails<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            rig.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "x" }, ok, fail));
        time.Now += TimeSpan.FromHours(2);
        var expired = await Rig.Fails<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        texts.AddRange([bad.GenerateErrorReport(), expired.GenerateErrorReport(), expired.ToString()]);
        if (rig.Transport != null)
        {
            rig.Transport.InjectFault(TransportFault.MalformedAnswer);
            var malformed = await Rig.Fails<LoginResult>((ok, fail) =>
                rig.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "p" }, ok, fail));
            texts.Add(malformed.GenerateErrorReport());
        }
        texts.AddRange(rig.ClientLog);

        // Without this an empty log would let the search below pass having checked nothing of it.
        Assert.NotEmpty(rig.ClientLog);
        Assert.All(texts, text => Assert.DoesNotContain(ticket, text));
    }
}
