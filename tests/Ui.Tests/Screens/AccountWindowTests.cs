/*
 * Checks what the cloud account window shows and which calls reach the cloud login as a player
 * connects, logs in, renames, downloads a save or changes language. A test builds doubles and a
 * ScreensRig, opens the window through Open, clicks, and then answers the waiting promise itself,
 * directly or through Settle, so the state between click and answer can be read too. Look and
 * Buttons turn the live window into plain values. These must be taken at the right moment, because
 * the window goes on changing while the assertions wait at the end of the test.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class never overlaps with
/// another class that carries the same collection name.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AccountWindowTests
{
    [Fact]
    public void A_profile_restored_offline_shows_offline_with_only_the_connect_button_and_a_successful_connect_turns_it_online()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: false);
        using var rig = new ScreensRig(cloud, new FakeSocial(linked: false));
        var window = Open(rig, cloud);
        // Look copies the values into a tuple, so this stays the offline picture after the click
        // below has changed the window.
        var offline = Look(window);
        var offlineColor = window.connectionStatusText!.Color;

        rig.Click(window.connectButton!);
        // Read while the login promise is still pending. The loading panel is up, the connect
        // button is gone and at least one button container is off, hence (true, false, false)
        // below.
        var connecting = (window.loadingPanel!.ActiveSelf, window.connectButton!.Node.ActiveSelf, Buttons(window));
        // The connection is switched on before the promise resolves, so the window already finds
        // an online login when the answer arrives.
        cloud.SetConnected(true);
        cloud.LastLogin.Resolve(CloudActionResult.Success);
        rig.Settle();

        // The order is that of Look: profile, login, name, status, connect, link, download,
        // loading. Offline, the profile panel and the connect button are the only flags that are
        // true.
        Assert.Equal((true, false, "Old", "Offline", true, false, false, false), offline);
        Assert.Equal(window.offlineStatusColor, offlineColor);
        Assert.Equal((true, false, false), connecting);
        Assert.Equal((true, false, "Old", "Online", false, true, true, false), Look(window));
        Assert.Equal(window.onlineStatusColor, window.connectionStatusText.Color);
        Assert.Equal(["Login"], cloud.Calls);
        Assert.Null(rig.PopUpText());
        Assert.Equal("CloudManagerWindow", rig.Stack());
    }

    /// <summary>
    /// The text "reject" makes Settle reject with the message "refused", yet the expected pop-up
    /// reads "Unknown error": a failed connect does not show the raw message, while a failed rename
    /// does.
    /// </summary>
    [Theory]
    [InlineData("AccountNotFound", "Account not found")]
    [InlineData("reject", "Unknown error")]
    public void A_connect_that_fails_shows_the_error_and_offers_the_connect_button_again(string answer, string error)
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: false);
        using var rig = new ScreensRig(cloud, new FakeSocial(linked: false));
        var window = Open(rig, cloud);

        rig.Click(window.connectButton!);
        Settle(cloud.LastLogin, answer);
        rig.Settle();

        Assert.Equal(error, rig.PopUpText());
        Assert.Equal((true, false, "Old", "Offline", true, false, false, false), Look(window));
        Assert.True(window.IsShown);
    }

    /// <summary>
    /// For "play" the window closes without a pop-up even on Timeout or a rejection. For "social"
    /// only Success closes it; NewAccountCreated resolves the promise as well, but leaves the
    /// window open with a message.
    /// </summary>
    [Theory]
    [InlineData("play", "Timeout", false, null)]
    [InlineData("play", "reject", false, null)]
    [InlineData("social", "Success", false, null)]
    [InlineData("social", "NewAccountCreated", true, "A new account was created")]
    [InlineData("social", "reject", true, "Unknown error")]
    public void Logging_in_with_the_device_closes_the_window_whatever_the_answer_and_a_social_login_only_on_success(
        string button, string answer, bool open, string? error)
    {
        var cloud = new CloudLoginDouble(loggedIn: false, connected: false);
        var social = new FakeSocial(linked: false);
        using var rig = new ScreensRig(cloud, social);
        var window = Open(rig, cloud, social);
        var loggedOut = (window.loginPanel!.ActiveSelf, window.profilePanel!.ActiveSelf);

        rig.Click(button == "play" ? window.playNowButton! : window.loginToFacebookButton!);
        var loading = window.loadingPanel!.ActiveSelf;
        // The promise is read only after the click, because FakeSocial.Login puts a new one into
        // LastLogin on each call. One fetched earlier would be a promise that the window does not
        // wait on.
        Settle(button == "play" ? cloud.LastLogin : social.LastLogin, answer);
        rig.Settle();

        Assert.Equal((true, false), loggedOut);
        Assert.True(loading);
        Assert.Equal(open, window.IsShown);
        Assert.Equal(error, rig.PopUpText());
        // A social login must leave the cloud double untouched, so the expected list is empty
        // there.
        Assert.Equal(button == "play" ? ["LoginWithDeviceId"] : [], cloud.Calls);
    }

    /// A refused name is reported: a result by its name, a rejection by its message.
    [Theory]
    [InlineData("Success", "Newname", null)]
    [InlineData("InvalidName", "Old", "This name cannot be used")]
    [InlineData("Timeout", "Old", "The server did not answer in time")]
    [InlineData("reject", "Old", "refused")]
    [InlineData("reject:NameNotAvailable", "Old", "This name is taken")]
    public void A_rename_goes_through_the_text_entry_and_refreshes_the_window_whatever_the_answer(string answer, string shownName,
        string? error)
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: true);
        using var rig = new ScreensRig(cloud, new FakeSocial(linked: false));
        var window = Open(rig, cloud);
        var entry = rig.Get<EnterTextWindow>();

        rig.Click(window.changeNameButton!);
        // Taken before the text is replaced: the entry window lies on top of the account window,
        // starts with the current name and allows 12 characters.
        var asked = (rig.Stack(), entry.title!.Text, entry.textField!.Text, entry.textField.CharacterLimit);
        entry.textField.Text = "Newname";
        rig.Click(entry.confirmButton!);
        var waiting = (window.loadingPanel!.ActiveSelf, string.Join(",", cloud.Calls));
        // The user gets the new name before the answer arrives, so the refresh finds it. With the
        // other answers the user keeps "Old", and the window has to show that name again.
        if (answer == "Success") cloud.User!.DisplayName = "Newname";
        // With "reject:NameNotAvailable" the exception message is "NameNotAvailable", which the
        // pop-up must translate to "This name is taken". The plain "reject" carries "refused",
        // which matches no such name and appears unchanged.
        Settle(cloud.LastRename, answer);

        Assert.Equal(("EnterTextWindow,CloudManagerWindow", "Enter your name", "Old", 12), asked);
        rig.Settle();

        Assert.Equal((true, "SetDisplayName Newname"), waiting);
        Assert.Equal((true, false, shownName, "Online", false, true, true, false), Look(window));
        Assert.Equal(error, rig.PopUpText());
    }

    [Fact]
    public void Rename_while_offline_does_nothing_and_logout_brings_back_the_login_panel()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: false);
        using var rig = new ScreensRig(cloud, new FakeSocial(linked: false));
        var window = Open(rig, cloud);

        rig.Click(window.changeNameButton!);
        // The count is stored instead of the list, since the same list receives "Logout" one line
        // later. Zero shows that the offline click reached neither the text entry nor the cloud.
        var afterRename = (rig.Stack(), cloud.Calls.Count);
        rig.Click(window.logoutButton!);

        Assert.Equal(("CloudManagerWindow", 0), afterRename);
        Assert.Equal(["Logout"], cloud.Calls);
        Assert.Equal((true, false), (window.loginPanel!.ActiveSelf, window.profilePanel!.ActiveSelf));
    }

    [Fact]
    public void A_downloaded_save_is_listed_with_its_age_and_applied_only_when_the_player_chooses_it()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: true);
        using var rig = new ScreensRig(cloud, new FakeSocial(linked: false));
        // Gives the two keys a text, so the rows can be checked by name: the save holds
        // "#coins_key", and the row must read "Coins".
        rig.Local.Text("#coins_key", "Coins").Text("#level_key", "Level");
        var applied = new List<ICloudSave>();
        var window = Open(rig, cloud, apply: applied.Add);
        var popUp = rig.Get<SyncCloudSaveWindowPopUp>();
        // The save is 90 seconds older than the rig's clock. That is one full minute and a half,
        // and the pop-up is expected to round down to "Saved 1 min ago".
        var save = new FakeSave(ScreensRig.ClockNow - 90, ("#coins_key", "1500"), ("#level_key", "7"));

        rig.Click(window.downloadCloudSaveButton!);
        var loading = window.loadingPanel!.ActiveSelf;
        cloud.LastDownload.Resolve(save);
        rig.Settle();
        // The rows are turned into an array while the pop-up is open, because choosing the save
        // closes it further down.
        var rows = popUp.cloudSaveValues!.GetActiveElements<CloudSaveValueDescription>()
            .Select(row => row!.nameText!.Text + "=" + row.valueText!.Text).ToArray();
        var shown = (rig.Stack(), popUp.saveTimestampText!.Text, window.loadingPanel.ActiveSelf);
        RowPositions.AssertApartAndHit(popUp.cloudSaveValues.GetActiveElements<CloudSaveValueDescription>().Select(r => (Component)r!).ToList());
        rig.Click(popUp.syncCloudSaveButton!);

        Assert.True(loading);
        Assert.Equal(["Coins=1500", "Level=7"], rows);
        Assert.Equal(("SyncCloudSaveWindowPopUp,CloudManagerWindow", "Saved 1 min ago", false), shown);
        // The callback must receive the very save that the download returned, and receive it once.
        // The call text below ends in the type name that Open passes as CloudSaveType.
        Assert.Equal([save], applied);
        Assert.False(popUp.IsShown);
        Assert.Equal(["DownloadSaveData FakeSave"], cloud.Calls);
    }

    [Fact]
    public void A_save_pop_up_closed_without_choosing_applies_nothing_and_a_failed_download_shows_the_unknown_error()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: true);
        using var rig = new ScreensRig(cloud, new FakeSocial(linked: false));
        var applied = new List<ICloudSave>();
        var window = Open(rig, cloud, apply: applied.Add);
        var popUp = rig.Get<SyncCloudSaveWindowPopUp>();

        rig.Click(window.downloadCloudSaveButton!);
        // A save without values is enough here, as only the closing of the pop-up matters.
        cloud.LastDownload.Resolve(new FakeSave(ScreensRig.ClockNow));
        rig.Settle();
        rig.Click(popUp.closeButton!);
        // Read before the second download. Pending means that closing the pop-up neither resolves
        // nor rejects its result, so code waiting for a choice does not run.
        var closed = (popUp.IsShown, popUp.Result.CurrentState);
        rig.Click(window.downloadCloudSaveButton!);
        // The message of this exception must not reach the player; the pop-up is expected to say
        // "Unknown error" and the loading panel to go away.
        cloud.LastDownload.Reject(new InvalidOperationException("PLAYFAB: Not logged in"));
        rig.Settle();

        Assert.Equal((false, PromiseState.Pending), closed);
        Assert.Empty(applied);
        Assert.Equal("Unknown error", rig.PopUpText());
        Assert.False(window.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Without_a_social_linking_module_the_link_button_stays_hidden_even_when_connected()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: true);
        // The link button depends on the module given to the rig, not on the window's Facebook
        // argument: the first test passes no social double to Open either, yet sees the button
        // once online. The download button serves as proof that the window is in its connected
        // look.
        using var rig = new ScreensRig(cloud);
        var window = Open(rig, cloud);

        Assert.False(window.linkFacebookButton!.Node.ActiveSelf);
        Assert.True(window.downloadCloudSaveButton!.Node.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void After_a_language_change_every_text_of_the_account_window_reads_in_the_new_language()
    {
        var cloud = new CloudLoginDouble(loggedIn: true, connected: true);
        var social = new FakeSocial(linked: true);
        using var rig = new ScreensRig(cloud, social);
        var window = Open(rig, cloud, social);
        var english = AppSheet.In(SystemLanguage.English);
        var russian = AppSheet.In(SystemLanguage.Russian);
        // A local function, so each call reads the labels anew, while the array in "before" keeps
        // the English texts. Empty labels are dropped, as they could match nothing useful in the
        // sheet.
        string[] Shown() => window.GetComponentsInChildren<Label>().Select(label => label.Text).Where(text => text.Length > 0).ToArray();
        var before = Shown();

        rig.Local.SetLanguage(SystemLanguage.Russian);
        rig.Steps(1);

        Assert.Contains(english["#unlink_account"], before);
        // Every text the window showed from the sheet now shows its Russian text.
        var keys = english.Where(entry => before.Contains(entry.Value) && russian.ContainsKey(entry.Key)).Select(entry => entry.Key).ToArray();
        // Assert.All passes on an empty list, so this line makes sure that at least one known key
        // is really compared.
        Assert.Contains("#unlink_account", keys);
        Assert.All(keys, key => Assert.Contains(russian[key], Shown()));
    }

    /// <summary>
    /// Shows the window and settles the rig before returning it, so callers start from a window at
    /// rest. Leaving out "social" or "apply" hands the window null for that argument.
    /// </summary>
    internal static CloudManagerWindow Open(ScreensRig rig, CloudLoginDouble cloud, FakeSocial? social = null, Action<ICloudSave>? apply = null)
    {
        rig.Manager.Show<CloudManagerWindow, CloudManagerWindow.Args>(new CloudManagerWindow.Args
        {
            Manager = cloud,
            Facebook = social,
            CloudSaveType = typeof(FakeSave),
            OnSyncCloudSave = apply,
        });
        rig.Settle();
        return rig.Get<CloudManagerWindow>();
    }

    /// An enumeration name resolves the promise with it; "reject" rejects it, "reject:message" with that message.
    internal static void Settle<T>(Promise<T> promise, string answer) where T : struct, Enum
    {
        // The exact word is tested first, then the prefix, and everything else is taken as an
        // enumeration name. Enum.Parse throws on a name that T does not have, so a misspelt answer
        // breaks the test instead of passing unnoticed.
        if (answer == "reject") promise.Reject(new InvalidOperationException("refused"));
        else if (answer.StartsWith("reject:", StringComparison.Ordinal)) promise.Reject(new InvalidOperationException(answer["reject:".Length..]));
        else promise.Resolve(Enum.Parse<T>(answer));
    }

    /// <summary>
    /// Tests compare this tuple by position, so a changed order or a new element means changing
    /// each expected tuple too. It may be read only while the window's fields are set, since nulls
    /// are not handled.
    /// </summary>
    private static (bool profile, bool login, string name, string status, bool connect, bool link, bool download, bool loading) Look(
        CloudManagerWindow w) =>
        (w.profilePanel!.ActiveSelf, w.loginPanel!.ActiveSelf, w.profileNameText!.Text, w.connectionStatusText!.Text,
            w.connectButton!.Node.ActiveSelf, w.linkFacebookButton!.Node.ActiveSelf, w.downloadCloudSaveButton!.Node.ActiveSelf,
            w.loadingPanel!.ActiveSelf);

    /// <summary>
    /// All also returns true for an empty list, so an expected false proves that there is a
    /// container and that it is switched off.
    /// </summary>
    private static bool Buttons(CloudManagerWindow w) => w.buttonsContainers.All(node => node.ActiveSelf);
}
