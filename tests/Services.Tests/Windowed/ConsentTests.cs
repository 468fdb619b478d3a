/*
 * Runs the privacy consent provider with a real consent window inside a WindowedRig, and checks
 * what the player's clicks leave in the answer, in the preferences on disk and in the application.
 * A test first sets up the config, the stored preference or the missing manager, then adds the
 * provider, which starts it at once. Settling the rig lets the window appear before it is clicked.
 * Values are caught in locals between steps and asserted at the end, because later steps change
 * the same window and provider.
 */
using Backend.Local;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.Privacy;
using Ulvenca.Utils.UI;

namespace Services.Tests.Windowed;

/// <summary>
/// One test sets the static BackendConnection.Client, and xUnit runs the classes of one collection
/// one after another, so they cannot disturb each other's static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ConsentTests : IDisposable
{
    private const string ConfigPath = "Configs/PrivacyPolicyConfig";
    private const string Key = PrivacyPolicyProvider.PRIVACY_POLICY_ACCEPTED_KEY;

    private readonly string _folder = Directory.CreateTempSubdirectory("consent-").FullName;
    private readonly WindowedRig _rig;
    private readonly PrivacyPolicyConfig _config = new()
    {
        privacyLink = "https://velmoranth.test/privacy",
        termsOfServiceLink = "https://velmoranth.test/terms",
        localizationKey = "#privacy_message",
    };

    public ConsentTests()
    {
        _rig = new WindowedRig(_folder);
        // The placeholders are filled in order: {0} with privacyLink and {1} with
        // termsOfServiceLink.
        _rig.Texts.Text("#privacy_message", "Accept the <link=\"{0}\">policy</link> and the <link=\"{1}\">terms</link>.");
        _rig.World.Resources.Register(ConfigPath, _config);
    }

    private PrivacyPolicyWindow Consent => _rig.Get<PrivacyPolicyWindow>();

    /// What the device keeps on disk once the world's saves have been written, read apart from the running world.
    private FilePreferenceStore OnDisk
    {
        get
        {
            // A value just set may still be only in memory; without the flush the new store could
            // read an older file.
            _rig.World.Preferences.Flush();
            return new(Path.Combine(_folder, World.PreferencesFileName));
        }
    }

    public void Dispose()
    {
        // The preferences file lies in this folder, so the rig goes first and the folder after it.
        _rig.Dispose();
        Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Consent_is_asked_until_accepted_then_kept_on_disk_and_never_asked_again(bool toggleOnByDefault)
    {
        _config.enableToggleByDefault = toggleOnByDefault;
        var provider = _rig.Add(new PrivacyPolicyProvider(Link.Create<ModuleConfigLink>(ConfigPath)));

        var refused = new Outcome<bool>(provider.Comply());
        _rig.Settle();
        var asked = (Consent.IsShown, Consent.privacyText!.Text.Text, Consent.agreementToggle!.IsOn, Consent.acceptButton!.Interactable);
        _rig.Click(Consent.denyButton!.Node);
        var afterRefusal = (provider.IsInCompliance, OnDisk.HasKey(Key));
        var accepted = new Outcome<bool>(provider.Comply());
        _rig.Settle();
        var askedAgain = Consent.IsShown;
        // With the toggle off the accept button starts disabled, so the toggle must be clicked
        // first; with it on, a click here would switch it off again.
        if (!toggleOnByDefault) _rig.Click(Consent.agreementToggle.Node);
        _rig.Click(Consent.acceptButton.Node);
        var later = new Outcome<bool>(provider.Comply());
        // Read before settling, to show that the stored consent answers within the call itself.
        var laterAtOnce = later.Settled;
        _rig.Settle();

        Assert.Equal((true, "Accept the <link=\"https://velmoranth.test/privacy\">policy</link> and the <link=\"https://velmoranth.test/terms\">terms</link>.",
            toggleOnByDefault, toggleOnByDefault), asked);
        Assert.Equal((true, false), (refused.Settled, refused.Value));
        Assert.Equal((false, false), afterRefusal);
        Assert.True(askedAgain);
        Assert.True(accepted.Value);
        Assert.Equal(1, OnDisk.GetInt(Key, 0));
        Assert.True(provider.IsInCompliance);
        Assert.Equal((true, true), (laterAtOnce, later.Value));
        Assert.Empty(_rig.Manager.GetWindowStack());
        // Three calls to Comply give two shows: the refused one and the accepted one. The third
        // finds the consent stored.
        Assert.Equal(["PrivacyPolicyWindow", "PrivacyPolicyWindow"], _rig.Windows.Shows);
        Assert.Empty(_rig.Errors);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    public void Consent_not_asked_for_or_given_before_resolves_true_at_once_without_a_window(bool showOnLoad, int? stored)
    {
        _config.showOnLoad = showOnLoad;
        if (stored is { } value) _rig.World.Preferences.SetInt(Key, value);
        var provider = _rig.Add(new PrivacyPolicyProvider(Link.Create<ModuleConfigLink>(ConfigPath)));

        var answer = new Outcome<bool>(provider.Comply());
        var atOnce = (answer.Settled, answer.Value);
        _rig.Settle();

        Assert.Equal((true, true), atOnce);
        // The presence of the key decides, not its number: a stored 0 counts as compliance just as
        // 1 does. With nothing stored and showOnLoad off, Comply answers true while IsInCompliance
        // stays false.
        Assert.Equal(stored != null, provider.IsInCompliance);
        Assert.Empty(_rig.Windows.Shows);
        Assert.False(Consent.IsShown);
    }

    [Fact]
    public void A_refusal_in_the_window_quits_the_application_before_the_cloud_login_starts()
    {
        var playfab = new PlayfabConfig();
        JsonRecords.FromJsonOverwrite("{\"titleId\": \"T1\"}", playfab);
        _rig.World.Resources.Register("Configs/PlayfabConfig", playfab);
        BackendConnection.Client = new BackendClient(new InProcessTransport(new LocalBackend()));
        var provider = _rig.Add(new PrivacyPolicyProvider(Link.Create<ModuleConfigLink>(ConfigPath)));
        var auth = _rig.Add(new PlayfabAuthManager(Link.Create<ModuleConfigLink>("Configs/PlayfabConfig")));

        // Comply is not called by the test; starting the two modules is enough to bring up the
        // consent window.
        _rig.Settle();
        var asked = (Consent.IsShown, _rig.World.QuitRequested);
        _rig.Click(Consent.denyButton!.Node);

        Assert.Equal((true, false), asked);
        Assert.True(_rig.World.QuitRequested);
        Assert.False(provider.IsInCompliance);
        // Still pending, neither resolved nor rejected: the login module's start-up got no further
        // than the refusal.
        Assert.Equal(PromiseState.Pending, auth.InitPromise!.CurrentState);
    }

    [Fact]
    public void Without_a_windows_manager_consent_cannot_be_asked_so_it_is_logged_and_answered_no()
    {
        _rig.RemoveWindowsManager();
        var provider = _rig.Add(new PrivacyPolicyProvider(Link.Create<ModuleConfigLink>(ConfigPath)));

        // The rig is not settled here, so the refusal has to come within the call.
        var answer = new Outcome<bool>(provider.Comply());

        Assert.Equal((true, false), (answer.Settled, answer.Value));
        Assert.False(provider.IsInCompliance);
        Assert.Equal(["Cannot ask for privacy consent: IWindowsManager not found"], _rig.Errors);
    }
}
