/*
 * Checks the login module from start-up to logout: which id it logs in with, what happens on slow,
 * failed or refused logins, and what depends on being connected. Two states are kept apart
 * throughout: LoggedIn means a profile is held, possibly from storage, while Connected means the
 * backend has accepted a login. Tests prepare the rig, start the module, then step frames until a
 * flag or promise changes. What start-up reads, such as stored profiles, consent or faults, has to
 * be in place before StartAuth.
 */
using Engine;
using Wire.Models;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

/// <summary>
/// The rigs use static state such as Preferences and Engine.Time, so these tests must not run in
/// parallel with others that do.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LoginTests
{
    [Fact]
    public void First_start_creates_the_account_with_the_device_id_and_connects_after_OnLogin()
    {
        using var rig = new CloudRig();
        var auth = rig.StartAuth();
        var seenConnected = new List<bool>();
        var attempts = 0;
        // The flag is recorded inside the event to pin the order: listeners of OnLogin still see
        // Connected as false.
        auth.OnLogin += () => seenConnected.Add(auth.Connected.Value);
        auth.OnLoginAttempt += () => attempts++;
        Assert.False(auth.LoggedIn);

        rig.StepUntil(() => auth.Initialized && auth.Connected.Value);

        var player = rig.Backend.FindPlayerByCustomId(rig.DeviceId);
        Assert.NotNull(player);
        Assert.True(auth.LoggedIn);
        Assert.True(auth.Connected.Value);
        Assert.Equal(player, auth.Profile!.Id);
        Assert.Equal([false], seenConnected);
        Assert.Equal(1, attempts);
        // The profile is stored under its type name, and the stored text must hold the new
        // player's id.
        Assert.Contains(player!, rig.Raw(nameof(PlayfabProfile)));
        rig.Steps(2);
        Assert.Contains("PLAYFAB: Cannot get Advertising Identifier: Advertising identifier is not supported on this platform", rig.Lines());
        Assert.Contains("Using advertisement id without IPrivacyPolicyProvider. Consider adding it!", rig.Log.Texts(LogLevel.Error));
    }

    /// The advertising identifier answers with an id, an error, or never (the five-second fallback).
    [Theory]
    [InlineData("id", "ad-0001")]
    [InlineData("failure", null)]
    [InlineData("never", null)]
    public void The_login_id_is_the_advertising_id_else_the_device_id(string answer, string? expectedId)
    {
        using var rig = new CloudRig();
        rig.World.App.AdvertisingIdAnswer = answer switch
        {
            "id" => AdvertisingIdAnswer.Id("ad-0001"),
            "failure" => AdvertisingIdAnswer.Failure("no id"),
            _ => null,
        };
        var auth = rig.StartAuth();

        // Quarter-second steps get through the five-second fallback of the "never" case in about
        // twenty frames.
        rig.StepUntil(() => auth.Connected.Value, dt: 0.25f);

        // A null expected id means the device id, so the failed and the unanswered request must
        // lead to the same account.
        Assert.NotNull(rig.Backend.FindPlayerByCustomId(expectedId ?? rig.DeviceId));
        Assert.True(auth.Connected.Value);
    }

    [Fact]
    public void A_login_answering_after_six_seconds_times_out_for_the_caller_yet_completes()
    {
        using var rig = new CloudRig();
        // The answer is held from before start-up, so both the module's own login and the one
        // asked for below are left waiting.
        rig.Hold("LoginWithCustomID");
        var auth = rig.StartAuth();
        var logins = 0;
        auth.OnLogin += () => logins++;
        var startUp = new Settled(auth.InitPromise!);
        var again = new Settled<CloudActionResult>(auth.LoginWithDeviceId());

        // Seven seconds of game time pass the login's time-out while no answer can arrive.
        for (var i = 0; i < 7; i++) rig.World.Step(1f);
        rig.Release();

        // Start-up also settles on the time-out, so an unanswering backend does not block it.
        Assert.True(startUp.Done);
        Assert.True(again.Done);
        Assert.Equal(CloudActionResult.Timeout, again.Value);
        // Release has let the answers go, but no frame has been stepped since, so they have not
        // been handled yet.
        Assert.False(auth.LoggedIn);
        Assert.False(auth.Connected.Value);

        rig.StepUntil(() => auth.Connected.Value);
        Assert.True(Engine.Time.UnscaledTime >= 6f);
        Assert.True(auth.LoggedIn);
        // Two logins may complete here, the start-up's and the second call's, so the count is a
        // lower limit.
        Assert.True(logins >= 1);
        Assert.NotNull(rig.Raw(nameof(PlayfabProfile)));
    }

    [Fact]
    public void A_cached_profile_without_network_is_logged_in_but_not_connected_within_five_seconds()
    {
        using var rig = new CloudRig();
        var payload = new GetPlayerCombinedInfoResultPayload { PlayerProfile = new PlayerProfileModel { PlayerId = "CACHED" } };
        // The profile has to be stored before StartAuth, because the module counts as logged in as
        // soon as it starts.
        rig.Store.Serialize(new PlayfabProfile(payload, null), true);
        rig.Hold("LoginWithCustomID");

        var auth = rig.StartAuth();
        Assert.True(auth.LoggedIn);
        // Six seconds is enough for start-up to stop waiting for the held login.
        for (var i = 0; i < 6; i++) rig.World.Step(1f);

        Assert.True(auth.Initialized);
        Assert.True(auth.LoggedIn);
        Assert.False(auth.Connected.Value);
        Assert.Equal("CACHED", auth.Profile!.Id);
    }

    [Fact]
    public void An_unreadable_stored_profile_counts_as_none()
    {
        using var rig = new CloudRig();
        // The JSON breaks off in the middle and is written under the key the module reads its
        // profile from.
        Preferences.SetString(nameof(PlayfabProfile), "{\"info\":{\"PlayerProfile\":");

        var auth = rig.StartAuth();
        Assert.False(auth.LoggedIn);
        Assert.Contains(rig.Log.Texts(LogLevel.Error), l => l.StartsWith("Cannot deserialize object of type <b>PlayfabProfile</b>"));
        rig.StepUntil(() => auth.Connected.Value);

        // The broken record did not block a normal login, which brought a new profile.
        Assert.NotNull(auth.Profile!.Id);
    }

    [Theory]
    [InlineData("deleted", CloudActionResult.AccountNotFound)]
    [InlineData(nameof(TransportFault.ServerError), CloudActionResult.UnknownError)]
    [InlineData(nameof(TransportFault.MalformedAnswer), CloudActionResult.UnknownError)]
    public void A_failed_login_gives_its_result_and_turns_the_flag_off(string fault, CloudActionResult expected)
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        // The deleted account must be reported as missing and not quietly made again by this
        // login. The other cases fail in transport, after a first login that worked.
        if (fault == "deleted") rig.Backend.DeletePlayer(auth.Profile!.Id!);
        else rig.Transport.InjectFault(Enum.Parse<TransportFault>(fault), "LoginWithCustomID");

        var login = new Settled<CloudActionResult>(auth.LoginWithDeviceId());
        rig.StepUntil(() => login.Done);

        Assert.Equal(expected, login.Value);
        Assert.False(auth.Connected.Value);
        // A failed login drops the connection but keeps the profile, so the player still counts as
        // logged in.
        Assert.True(auth.LoggedIn);
    }

    [Fact]
    public void A_title_id_that_names_no_server_fails_the_login_instead_of_throwing()
    {
        using var rig = new CloudRig();
        rig.World.Resources.Register("Configs/PlayfabConfig", CloudRig.AuthConfig());
        var config = CloudRig.AuthConfig();
        // The space in the title id keeps it from forming a usable server name. The overwrite
        // changes the one field and leaves the rest of the config.
        JsonRecords.FromJsonOverwrite("{\"titleId\":\"my title\"}", config);
        var auth = rig.Start(new PlayfabAuthManager(rig.Link("Configs/Other", config)));

        // Reaching Initialized is part of the check: the bad title id must not stop start-up.
        rig.StepUntil(() => auth.Initialized);

        Assert.False(auth.Connected.Value);
        Assert.False(auth.LoggedIn);
    }

    /// Whether a config is linked -> the error the start-up logs (null = none: no config names the field).
    [Theory]
    [InlineData(true, "You need to specify Playfab Title Id in the PlayfabConfig")]
    [InlineData(false, null)]
    public void Without_a_title_id_start_up_rejects_later_logins_fail_and_nothing_is_sent(bool linked, string? error)
    {
        using var rig = new CloudRig();
        var config = CloudRig.AuthConfig();
        // A title id of blanks counts as missing, the same as an empty one.
        JsonRecords.FromJsonOverwrite("{\"titleId\":\"  \"}", config);
        config.enableDebugLog = true;
        var auth = rig.Start(linked ? new PlayfabAuthManager(rig.Link("Configs/PlayfabConfig", config)) : new PlayfabAuthManager());

        var startUp = new Settled(auth.InitPromise!);

        // The promise is rejected without a frame being stepped.
        Assert.Equal("PlayfabAuthManager is not configured", startUp.Error!.Message);
        string[] errors = error == null ? [] : [error];
        Assert.Equal(errors, rig.Log.Texts(LogLevel.Error));
        // Other modules still ask it to log in; they get a failed login, not an exception.
        Assert.Equal(CloudActionResult.UnknownError, new Settled<CloudActionResult>(auth.Login()).Value);
        // This login is also answered at once, with a result instead of a rejection.
        Assert.Equal(CloudActionResult.UnknownError, new Settled<CloudActionResult>(auth.LoginWithDeviceId()).Value);
        // CheckLogin reports a failed login by rejecting the promise handed to it, with the
        // result's name as the message; its callback would resolve the promise instead.
        var checkedLogin = Promise<bool>.Create();
        auth.CheckLogin(() => checkedLogin.Resolve(true), checkedLogin);
        Assert.Equal("UnknownError", new Settled<bool>(checkedLogin).Error!.Message);
        // Ten seconds of game time would show a delayed attempt to log in or retry.
        rig.Steps(10, dt: 1f);
        Assert.Empty(rig.Transport.SentCalls);
        Assert.False(auth.Connected.Value);
    }

    [Fact]
    public void Logout_forgets_the_profile_also_across_a_restart_and_leaves_the_flag()
    {
        // Both worlds use this folder, so preferences written by the first are what the second
        // starts with.
        var folder = Directory.CreateTempSubdirectory("cloud-logout").FullName;
        try
        {
            var rig = new CloudRig(folder);
            var logouts = 0;
            try
            {
                var auth = rig.LoggedIn();
                auth.OnLogout += () => logouts++;

                auth.Logout();

                Assert.False(auth.LoggedIn);
                Assert.Null(auth.Profile);
                // Logout removes the profile and the client's session but does not touch the
                // connection flag.
                Assert.True(auth.Connected.Value);
                Assert.False(rig.Client.IsClientLoggedIn());
                Assert.Equal(1, logouts);
            }
            finally
            {
                // The rig is disposed before the second world opens the same folder, as after a
                // real restart.
                rig.Dispose();
            }
            using var restarted = new World(new WorldOptions { DataPath = folder, LogToConsole = false });
            Assert.False(restarted.Preferences.HasKey(nameof(PlayfabProfile)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_web_interface_opens_the_bare_host_before_a_login_and_the_player_page_after()
    {
        using var rig = new CloudRig();
        // The player page's link carries the device id encrypted, so the cipher is configured
        // before the link is made and used again to decrypt it below.
        SecurityUtil.Configure("password", [1, 2, 3, 4, 5, 6, 7, 8]);
        // One failure uses up the start-up login, so the first opening happens without a login and
        // the later Login succeeds.
        rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID", times: 1);
        var auth = rig.StartAuth(",\"host\":\"https://example.test\"");
        var opened = 0;
        auth.OnUserOpenedWebInterface += () => opened++;
        rig.StepUntil(() => auth.Initialized);

        auth.OpenWebInterface();
        var login = new Settled<CloudActionResult>(auth.Login());
        rig.StepUntil(() => login.Done);
        auth.OpenWebInterface();

        var urls = rig.World.App.OpenedUrls;
        Assert.Equal("https://example.test", urls[0]);
        var prefix = "https://example.test/user?id=";
        Assert.StartsWith(prefix, urls[1]);
        Assert.EndsWith("&titleId=" + CloudRig.TitleId, urls[1]);
        // The cipher text is what lies between the prefix and "&titleId=". It is compared after
        // decryption, so the test does not depend on its exact characters.
        var cipher = urls[1][prefix.Length..urls[1].IndexOf("&titleId=", StringComparison.Ordinal)];
        Assert.Equal(rig.DeviceId, SecurityUtil.Decrypt(cipher));
        Assert.Equal(2, opened);
    }

    [Fact]
    public void CheckLogin_runs_the_callback_at_once_while_connected_and_logs_in_first_otherwise()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        // The first login has already sent calls, so the check compares with this count instead of
        // zero.
        var sent = rig.Transport.SentCalls.Count;
        var runs = 0;

        // The promise is the way out for a failed login. While connected it is not needed, and the
        // callback runs before CheckLogin returns.
        auth.CheckLogin(() => runs++, Promise<int>.Create());
        Assert.Equal(1, runs);
        Assert.Equal(sent, rig.Transport.SentCalls.Count);

        auth.NotifyAboutDisconnect();
        Assert.False(auth.Connected.Value);
        auth.CheckLogin(() => runs++, Promise<int>.Create());
        // The backend still answers, so the lost connection is repaired by a login and the
        // callback runs after it.
        rig.StepUntil(() => runs == 2);
        Assert.True(auth.Connected.Value);

        auth.NotifyAboutDisconnect();
        rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID", times: 1);
        var rejected = Promise<int>.Create();
        var outcome = new Settled<int>(rejected);
        auth.CheckLogin(() => runs++, rejected);
        rig.StepUntil(() => outcome.Done);
        Assert.Equal("UnknownError", outcome.Error!.Message);
        // The callback of the failed attempt must not run; the caller hears of it through the
        // rejected promise.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_display_name_changes_only_while_connected()
    {
        using var rig = new CloudRig();
        var auth = rig.StartAuth();
        var notConnected = new Settled<SetDisplayNameResult>(auth.SetDisplayName("Runner"));
        // No frame has been stepped yet, so the module is not connected and rejects the change at
        // once.
        Assert.Equal("Not connected", notConnected.Error!.Message);
        rig.StepUntil(() => auth.Connected.Value);
        var changed = new List<string?>();
        auth.OnProfileChanged += p => changed.Add(p.DisplayName);

        var good = new Settled<SetDisplayNameResult>(auth.SetDisplayName("Runner"));
        rig.StepUntil(() => good.Done);
        // The failure applies to one call and is set after the first change has gone through.
        rig.Transport.InjectFault(TransportFault.ServerError, "UpdateUserTitleDisplayName", times: 1);
        var failed = new Settled<SetDisplayNameResult>(auth.SetDisplayName("Sprinter"));
        rig.StepUntil(() => failed.Done);

        Assert.Equal(SetDisplayNameResult.Success, good.Value);
        Assert.Equal(SetDisplayNameResult.UnknownError, failed.Value);
        Assert.Equal("Runner", auth.Profile!.DisplayName);
        // The failed change raises no event, and the profile keeps the last accepted name.
        Assert.Equal(["Runner"], changed);
    }

    /// A name the backend refuses: too short or profane is an invalid name; one another player holds
    /// has no result of its own and rejects with the error's name. The profile keeps its name.
    [Theory]
    [InlineData("ab", "InvalidName", null)]
    [InlineData("Crap Runner", "InvalidName", null)]
    [InlineData("Taken", null, "NameNotAvailable")]
    public void A_refused_display_name_reports_why(string name, string? result, string? rejection)
    {
        using var rig = new CloudRig();
        // Another account takes the name first, so the third case meets a real conflict on the
        // backend.
        Direct.Player(rig.Backend, "other-device", "Taken");
        var auth = rig.LoggedIn();
        var named = new Settled<SetDisplayNameResult>(auth.SetDisplayName("Runner"));
        rig.StepUntil(() => named.Done);
        // The counter is attached after "Runner" was accepted, so that change is not counted.
        var changed = 0;
        auth.OnProfileChanged += _ => changed++;

        var refused = new Settled<SetDisplayNameResult>(auth.SetDisplayName(name));
        rig.StepUntil(() => refused.Done);

        // A row expects either a result or a rejection. Value is read only when there is no error,
        // and null stands for the side that must be absent.
        Assert.Equal(result, refused.Error == null ? refused.Value.ToString() : null);
        Assert.Equal(rejection, refused.Error?.Message);
        Assert.Equal("Runner", auth.Profile!.DisplayName);
        Assert.Equal(0, changed);
        Assert.Contains(rig.Lines(), line => line.StartsWith("PLAYFAB: Error trying to set DisplayName: "));
    }

    /// game_meta -> the redirect's package identifier, or null for none. The build is 12 of "com.ulvenca.run".
    [Theory]
    [InlineData("{\"bundleId\":\"com.ulvenca.run\",\"minVersion\":12}", null)]
    [InlineData("{\"bundleId\":\"com.ulvenca.run\",\"minVersion\":13}", "com.ulvenca.run")]
    [InlineData("{\"bundleId\":\"com.ulvenca.prod\",\"minVersion\":1}", "com.ulvenca.prod")]
    [InlineData("{\"minVersion\":1}", "")]
    [InlineData("{\"bundleId\":", null)]
    [InlineData(null, null)]
    public void The_forced_update_check_redirects_a_foreign_or_outdated_build(string? gameMeta, string? redirect)
    {
        using var rig = new CloudRig();
        rig.World.App.Identifier = "com.ulvenca.run";
        // The stored minVersion is compared with this 12: 12 is accepted and 13 redirects, even to
        // the same package. A foreign package redirects whatever the version, and a missing
        // bundleId gives a redirect with an empty identifier.
        rig.World.Resources.Register("Configs/BootConfig", new BootConfig { buildNumber = 12 });
        // For null the key is left unset, which must count as no redirect, just like text that is
        // not valid JSON.
        if (gameMeta != null) rig.Backend.SetTitleData("game_meta", gameMeta);
        Ulvenca.Core.App.SetState(AppState.ModulesInitialized);
        var auth = rig.StartAuth(",\"validateProductionBundleId\":true");
        var redirects = new List<string>();
        auth.OnAppRedirectionReceived += redirects.Add;

        rig.StepUntil(() => auth.Connected.Value && rig.Sent("GetTitleData") == 1);
        // The request has been sent but perhaps not answered; without this wait the cases that
        // expect no redirect could pass too early.
        rig.Settle();

        Assert.Equal(redirect == null ? [] : [redirect], redirects);
    }

    [Fact]
    public void A_found_install_referrer_is_reported_after_the_login()
    {
        using var rig = new CloudRig();
        rig.Add(new ReferrerDouble());
        // The referrer is reported through a cloud function call, so the gateway has to run before
        // the login.
        rig.StartGateway();
        var auth = rig.LoggedIn();

        rig.StepUntil(() => rig.Sent("ExecuteCloudScript") == 1);
        rig.Settle();

        var events = rig.Backend.GetPlayerEvents(auth.Profile!.Id!);
        // The body holds the referrer alone, without the click and install times the provider also
        // gives.
        Assert.Contains(events, e => e.Name == "ReportInstallReferrer" && e.Body == """{"referrer":"utm_source=test"}""");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Consent_comes_first_and_a_refusal_quits_before_any_login(bool accepted)
    {
        using var rig = new CloudRig();
        // The provider is added before StartAuth, so that start-up finds it and asks for consent
        // first.
        rig.Add(new ConsentDouble(accepted));

        var auth = rig.StartAuth();
        rig.Settle();

        // A refusal asks the application to quit, and the checks below show that start-up stops
        // there: not connected, not initialized, no login sent.
        Assert.Equal(!accepted, rig.World.QuitRequested);
        Assert.Equal(accepted, auth.Connected.Value);
        Assert.Equal(accepted, auth.Initialized);
        Assert.Equal(accepted ? 1 : 0, rig.Sent("LoginWithCustomID"));
        // The same text is logged when no consent provider exists, so its absence shows that this
        // one was found.
        Assert.DoesNotContain("Using advertisement id without IPrivacyPolicyProvider. Consider adding it!", rig.Lines());
    }

    private sealed class ConsentDouble(bool accepted) : Module, IPrivacyPolicyProvider
    {
        /// <summary>
        /// With a refusal this is false from the start and Comply answers false as well, so no
        /// later question changes the outcome.
        /// </summary>
        public bool IsInCompliance => accepted;

        public IPromise<bool> Comply() => Promise<bool>.Resolved(accepted);
    }

    private sealed class ReferrerDouble : Module, IInstallReferrerProvider
    {
        /// <summary>
        /// The promise is resolved from the start, so the report waits for the login and not for
        /// the referrer.
        /// </summary>
        public IPromise<(string referrer, DateTime referrerClickTime, DateTime installTime)> GetReferrer() =>
            Promise<(string, DateTime, DateTime)>.Resolved(("utm_source=test", DateTime.UnixEpoch, DateTime.UnixEpoch));
    }
}
