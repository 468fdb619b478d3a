using Engine;
using Ui.Tests.Widgets;
using Ulvenca.Core;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;

namespace Ui.Tests.StandardWindows;

[Collection(StaticStateCollection.Name)]
public sealed class ServiceWindowTests
{
    private const string Policy = "I accept the <link=\"https://example.org/privacy\">privacy policy</link>.";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_window_enables_accept_only_while_its_toggle_is_on_and_answers_accept_or_decline(bool accept)
    {
        using var rig = new StandardWindowsRig();
        var consent = rig.Get<PrivacyPolicyWindow>();

        var result = rig.Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(
            new PrivacyPolicyWindow.Args { acceptedByDefault = false, messageBody = Policy });
        rig.Settle();
        var start = (consent.privacyText!.Text.Text, consent.agreementToggle!.IsOn, consent.acceptButton!.Interactable);
        EventSystem.Click(consent.acceptButton.Node);
        var whileOff = result.CurrentState;
        EventSystem.Click(consent.agreementToggle.Node);
        var on = consent.acceptButton.Interactable;
        EventSystem.Click(consent.agreementToggle.Node);
        var offAgain = consent.acceptButton.Interactable;
        EventSystem.Click(consent.agreementToggle.Node);
        EventSystem.ClickLink(consent.privacyText.Text, "https://example.org/privacy");
        rig.Click(accept ? consent.acceptButton : consent.denyButton!);
        bool? answer = null;
        result.Done(value => answer = value);

        Assert.Equal((Policy, false, false), start);
        Assert.Equal(PromiseState.Pending, whileOff);
        Assert.Equal((true, false), (on, offAgain));
        Assert.Equal(["https://example.org/privacy"], rig.World.App.OpenedUrls);
        Assert.Equal(accept, answer);
        Assert.False(consent.IsShown);
    }

    [Fact]
    public void The_consent_s_accept_looks_disabled_while_the_toggle_is_off_and_takes_its_colours_back_when_it_is_on()
    {
        using var rig = new StandardWindowsRig();
        var consent = rig.Get<PrivacyPolicyWindow>();
        rig.Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args { acceptedByDefault = true, messageBody = Policy });
        rig.Settle();
        var accept = consent.acceptButton!;
        var label = accept.GetComponentInChildren<Label>()!;
        (Color, Color) Look() => (accept.TargetImage!.Color, label.Color);
        var enabled = Look();

        EventSystem.Click(consent.agreementToggle!.Node);
        rig.Steps(1);
        var disabled = Look();
        EventSystem.Click(consent.agreementToggle.Node);
        rig.Steps(1);

        Assert.Equal((UiPalette.Positive, UiPalette.Text), enabled);
        Assert.Equal((UiPalette.Disabled, UiPalette.DisabledText), disabled);
        Assert.Equal(enabled, Look());
    }

    [Fact]
    public void The_consent_window_accepted_by_default_starts_with_the_toggle_on_and_accept_enabled()
    {
        using var rig = new StandardWindowsRig();
        var consent = rig.Get<PrivacyPolicyWindow>();

        rig.Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args { acceptedByDefault = true, messageBody = Policy });
        rig.Settle();

        Assert.True(consent.agreementToggle!.IsOn);
        Assert.True(consent.agreementToggle.enabledStateObject!.ActiveSelf);
        Assert.True(consent.acceptButton!.Interactable);
    }

    [Theory]
    [InlineData(0, "NotReady", false, 1, "Something went wrong.")]
    [InlineData(5, "Canceled,Success", false, 1, null)]
    [InlineData(5, "NotReady,Error,Success", true, 3, null)]
    [InlineData(2, "Error,NotReady,Error,Success", false, 3, "Something went wrong.")]
    public void The_ad_loading_window_retries_an_unavailable_ad_and_answers_whether_it_was_watched(
        int attemptsCount, string answers, bool watched, int tries, string? errorPopUp)
    {
        var ads = new StubAds(answers.Split(',').Select(Enum.Parse<RewardedShowResult>));
        using var rig = new StandardWindowsRig();
        var loading = rig.Get<AdLoadingWindow>();

        var result = rig.Manager.Show<AdLoadingWindow, AdLoadingWindow.Args, bool>(
            new AdLoadingWindow.Args { placementId = "triple_coins", attemptsCount = attemptsCount, adsManager = ads });
        for (var i = 0; i < 200 && result.CurrentState == PromiseState.Pending; i++) rig.Steps(1);
        rig.Settle();
        bool? answer = null;
        result.Done(value => answer = value);

        Assert.Equal(watched, answer);
        Assert.Equal(Enumerable.Repeat("triple_coins", tries), ads.Shows.Select(s => s.placement));
        Assert.All(ads.Shows.Zip(ads.Shows.Skip(1)), pair => Assert.InRange(pair.Second.time - pair.First.time, 2f, 2.2f));
        Assert.False(loading.IsShown);
        var popUp = rig.Get<PopUpWindow>();
        Assert.Equal(errorPopUp, popUp.IsShown ? popUp.messageText!.Text : null);
    }

    [Fact]
    public void A_redirect_from_the_cloud_login_shows_the_window_whose_button_opens_the_store_page_of_the_new_package()
    {
        var auth = new CloudLoginDouble();
        using var rig = new StandardWindowsRig(auth);
        var redirect = rig.Get<AppRedirectWindow>();

        auth.Redirect("com.example.early");
        rig.Settle();
        var beforeInit = redirect.IsShown;
        ModulesApp.Initialize();
        auth.Redirect("com.example.racer");
        rig.Settle();
        var shown = (redirect.IsShown, rig.Stack());
        rig.Click(redirect.openStoreButton!);

        Assert.False(beforeInit);
        Assert.Equal((true, "AppRedirectWindow"), shown);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.racer"], rig.World.App.OpenedUrls);
    }

    [Fact]
    public void The_language_selector_lists_the_offered_languages_and_moves_its_frame_to_the_chosen_one()
    {
        using var rig = new StandardWindowsRig();
        var flag = new Sprite("flag_ru");
        var local = rig.Local.Icon(SystemLanguage.Russian, flag);
        local.Languages.Add(SystemLanguage.German);
        var selector = rig.Get<LanguageSelectorWindow>();

        rig.Manager.Show<LanguageSelectorWindow, ILocalizationManager>(local);
        rig.Settle();
        var first = Rows(selector);
        rig.Click(selector.languageButtonSet!.GetElementAt<LanguageButton>(1)!);
        var chosen = Rows(selector);
        rig.Click(selector.languageButtonSet.GetElementAt<LanguageButton>(1)!);

        // Languages whose configuration brings no icon show a drawn flag.
        Assert.Equal(["English* flag English", "Russian flag_ru", "German flag German"], first);
        Assert.Equal(["English flag English", "Russian* flag_ru", "German flag German"], chosen);
        Assert.Equal(chosen, Rows(selector));
        Assert.Equal([SystemLanguage.Russian, SystemLanguage.Russian], local.SetLanguageCalls);
        Assert.True(selector.IsShown);
    }

    [Theory]
    [InlineData(0, SystemLanguage.English)]
    [InlineData(1, SystemLanguage.Russian)]
    [InlineData(2, SystemLanguage.German)]
    public void A_tap_at_the_centre_of_a_language_row_chooses_that_row_s_language(int row, SystemLanguage language)
    {
        using var rig = new StandardWindowsRig();
        rig.Local.Languages.Add(SystemLanguage.German);
        var selector = rig.Get<LanguageSelectorWindow>();
        rig.Manager.Show<LanguageSelectorWindow, ILocalizationManager>(rig.Local);
        rig.Settle();
        var rows = selector.languageButtonSet!.GetActiveElements<LanguageButton>().Select(r => (Component)r!).ToList();

        RowPositions.AssertApartAndHit(rows);
        Assert.True(RowPositions.TapCentre(rows[row]));

        Assert.Equal([language], rig.Local.SetLanguageCalls);
    }

    [Fact]
    public void The_manager_template_brings_a_hud_and_a_window_root_in_the_safe_area_and_a_hidden_top_bar_with_the_balance()
    {
        var wallet = new StubWallet();
        using var rig = new StandardWindowsRig(wallet);
        rig.World.Screen.SafeArea = new Rect(0f, 100f, 1080f, 1700f);
        var roots = rig.Manager.Node.GetComponentsInChildren<RootCanvas>();
        foreach (var root in roots) root.ApplySafeArea();
        var bar = rig.Manager.topBarObject!;

        wallet.Balance.SetValue(40);
        ModulesApp.Initialize();
        wallet.Balance.SetValue(45);

        Assert.Equal([CanvasType.HUD, CanvasType.Window], roots.Select(r => r.Type));
        Assert.All(roots, root => Assert.Equal(new Vector2(0f, 100f / 1920f), root.LayoutRect.AnchorMin));
        Assert.Same(rig.Manager.GetRootCanvas(CanvasType.Window), roots[1]);
        Assert.True(bar.Transform.IsChildOf(roots[1].LayoutRect));
        Assert.False(bar.GetComponent<Canvas>()!.Enabled);
        Assert.Equal("45", bar.GetComponentInChildren<WalletView>()!.amountText!.Text);
        Assert.All(rig.Manager.Node.GetComponentsInChildren<Window>(true), w => Assert.True(w.LayoutRect.IsChildOf(roots[1].LayoutRect)));
        Assert.Equal(9, rig.Manager.Node.GetComponentsInChildren<Window>(true).Length);
        Assert.Empty(rig.Log.Texts(LogLevel.Warning));
        Assert.Empty(rig.Errors);
    }

    private static List<string> Rows(LanguageSelectorWindow selector) =>
        selector.languageButtonSet!.GetActiveElements<LanguageButton>()
            .Select(row => row!.languageName!.Text + (row.selectionFrame!.ActiveSelf ? "*" : "")
                + (row.icon!.Sprite ? " " + row.icon.Sprite!.Name : ""))
            .ToList();
}
