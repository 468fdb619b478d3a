using Platform.Backend.Client;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

/// The cloud modules against the stand-alone backend-server process, which is stopped and started
/// again between calls.
[Collection(StaticStateCollection.Name)]
public sealed class ServerRestartTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("backend-restart-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Across_a_restart_the_flag_tells_the_truth_and_one_relogin_reaches_the_same_account()
    {
        var server = BackendServerProcess.Start(_data, 0, "--title", CloudRig.TitleId);
        var port = server.Port;
        try
        {
            using var rig = new CloudRig();
            using var http = new HttpTransport();
            BackendConnection.Client = new BackendClient(http, new BackendClientSettings
            {
                ServerUrl = server.BaseAddress.ToString(), RequestTimeout = TimeSpan.FromSeconds(5),
            });
            var auth = rig.LoggedIn();
            var gateway = rig.StartGateway();
            var player = auth.Profile!.Id;
            var flag = new List<bool>();
            var attempts = 0;
            auth.Connected.OnValueChanged += flag.Add;
            auth.OnLoginAttempt += () => attempts++;
            Assert.Equal(CloudScriptResponseCode.OK, rig.CallWallet(gateway));

            server.Dispose();
            Assert.Equal(CloudScriptResponseCode.NoInternet, rig.CallWallet(gateway));
            Assert.False(auth.Connected.Value);

            server = BackendServerProcess.Start(_data, port, "--title", CloudRig.TitleId);
            var before = attempts;
            // The session outlived the restart; the first answer ends the back-off, and one login
            // turns the flag on again.
            Assert.Equal(CloudScriptResponseCode.OK, rig.CallWallet(gateway));
            rig.StepUntil(() => auth.Connected.Value);
            var login = new Settled<CloudActionResult>(auth.Login());
            rig.StepUntil(() => login.Done);

            Assert.Equal(CloudActionResult.Success, login.Value);
            Assert.Equal(before + 1, attempts);
            Assert.Equal(player, auth.Profile!.Id);
            // Each failed attempt while the server was down told the flag again.
            Assert.Equal([false, true], flag.Distinct());
            Assert.True(flag[^1]);
            Assert.Equal(CloudScriptResponseCode.OK, rig.CallWallet(gateway));
        }
        finally
        {
            server.Dispose();
        }
    }
}
