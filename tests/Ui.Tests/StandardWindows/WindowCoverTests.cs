using Engine;
using Ui.Tests.Widgets;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.StandardWindows;

/// Taps by position while a window is up: nothing beneath it is reached, and a tap outside it
/// closes only a window the player may put off.
[Collection(StaticStateCollection.Name)]
public sealed class WindowCoverTests
{
    private const string Policy = "I accept the <link=\"https://example.org/privacy\">privacy policy</link>.";

    /// A button over the whole screen, on a canvas below the windows; the taps it took.
    private static List<string> ButtonBelow()
    {
        var node = new Node("below");
        var rect = node.AddComponent<Canvas>().LayoutRect;
        var button = new Node("Below");
        var buttonRect = button.AddComponent<LayoutRect>();
        buttonRect.SetParent(rect, false);
        buttonRect.AnchorMin = Vector2.zero;
        buttonRect.AnchorMax = Vector2.one;
        buttonRect.SizeOffset = Vector2.zero;
        button.AddComponent<Image>();
        var taps = new List<string>();
        button.AddComponent<Button>().Clicked.AddListener(() => taps.Add("below"));
        return taps;
    }

    private static IWindow Show(StandardWindowsRig rig, string window)
    {
        var windows = rig.Manager;
        switch (window)
        {
            case nameof(PopUpWindow):
                windows.Show<PopUpWindow, string>("generic_error");
                return rig.Get<PopUpWindow>();
            case nameof(PopUpMessage):
                windows.Show<PopUpMessage, string>("#too_short");
                return rig.Get<PopUpMessage>();
            case nameof(DialogWindow):
                rig.Get<DialogWindow>().ShowDialog("#sure");
                windows.Show<DialogWindow>();
                return rig.Get<DialogWindow>();
            case nameof(EnterTextWindow):
                windows.Show<EnterTextWindow, EnterTextArgs, string>(new EnterTextArgs { titleKey = "#enter_name" });
                return rig.Get<EnterTextWindow>();
            case nameof(ProcessWindow):
                windows.Show<ProcessWindow, IPromise>(Promise.Create());
                return rig.Get<ProcessWindow>();
            case nameof(PrivacyPolicyWindow):
                windows.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args { messageBody = Policy });
                return rig.Get<PrivacyPolicyWindow>();
            case nameof(AdLoadingWindow):
                var ads = new StubAds(Enumerable.Repeat(RewardedShowResult.NotReady, 10));
                windows.Show<AdLoadingWindow, AdLoadingWindow.Args, bool>(new AdLoadingWindow.Args { placementId = "x", adsManager = ads });
                return rig.Get<AdLoadingWindow>();
            case nameof(LanguageSelectorWindow):
                windows.Show<LanguageSelectorWindow, ILocalizationManager>(rig.Local);
                return rig.Get<LanguageSelectorWindow>();
            default:
                throw new ArgumentException(window);
        }
    }

    [Theory]
    [InlineData(nameof(PopUpWindow), true)]
    [InlineData(nameof(PopUpMessage), true)]
    [InlineData(nameof(EnterTextWindow), true)]
    [InlineData(nameof(LanguageSelectorWindow), true)]
    [InlineData(nameof(DialogWindow), false)]
    [InlineData(nameof(ProcessWindow), false)]
    [InlineData(nameof(PrivacyPolicyWindow), false)]
    [InlineData(nameof(AdLoadingWindow), false)]
    public void A_tap_outside_a_window_reaches_nothing_beneath_and_closes_only_a_window_the_player_may_put_off(string name, bool closes)
    {
        using var rig = new StandardWindowsRig();
        var below = ButtonBelow();
        var window = Show(rig, name);
        rig.Settle();

        // Near a corner of the screen, away from every window.
        EventSystem.ClickAt(new Vector2(10f, 10f));
        EventSystem.ClickAt(new Vector2(Screen.Width - 10f, Screen.Height - 10f));
        rig.Settle();

        Assert.Empty(below);
        Assert.Equal(!closes, window.IsShown);
    }

    [Fact]
    public void A_pop_up_over_a_window_of_its_own_colour_reads_apart_from_it_by_the_shade_below_and_its_rim()
    {
        using var rig = new StandardWindowsRig();
        var below = (Ulvenca.Windows.Window)Show(rig, nameof(LanguageSelectorWindow));
        rig.Settle();
        var above = (Ulvenca.Windows.Window)Show(rig, nameof(PopUpWindow));
        rig.Settle();
        var lower = below.LayoutRect.GetScreenRect();
        var upper = above.LayoutRect.GetScreenRect();

        using var picture = SkiaSharp.SKBitmap.Decode(ScreenCapture.Png());
        SkiaSharp.SKColor At(float x, float y) => picture.GetPixel((int)x, picture.Height - 1 - (int)y);
        // Inside the lower window, above the pop-up; inside the pop-up; on the pop-up's rim.
        var lowerPanel = At(lower.center.x, (upper.yMax + lower.yMax) / 2f);
        var upperPanel = At(upper.center.x, upper.center.y);
        var rim = At(upper.xMin - TemplateParts.EdgeWidth / 2f, upper.center.y);

        // Dark panels differ little in contrast ratio: the one below is dimmed to half the light or less.
        Assert.True(Luminance(lowerPanel) <= Luminance(upperPanel) / 2, $"{lowerPanel} below and {upperPanel} above read as one");
        Assert.True(Ratio(rim, upperPanel) >= 1.5 && Ratio(rim, lowerPanel) >= 1.5, $"the rim {rim} between {lowerPanel} and {upperPanel}");
    }

    private static double Ratio(SkiaSharp.SKColor a, SkiaSharp.SKColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(SkiaSharp.SKColor c)
    {
        static double Linear(byte v) => v / 255.0 <= 0.03928 ? v / 255.0 / 12.92 : Math.Pow((v / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.Red) + 0.7152 * Linear(c.Green) + 0.0722 * Linear(c.Blue);
    }

    [Fact]
    public void Under_an_error_pop_up_a_tap_on_the_consent_s_accept_answers_nothing_and_closes_only_the_pop_up()
    {
        using var rig = new StandardWindowsRig();
        var consent = rig.Get<PrivacyPolicyWindow>();
        var answer = rig.Manager.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(
            new PrivacyPolicyWindow.Args { acceptedByDefault = true, messageBody = Policy });
        rig.Settle();
        rig.Manager.Show<PopUpWindow, string>("generic_error");
        rig.Settle();

        EventSystem.ClickAt(consent.acceptButton!.LayoutRect.GetScreenRect().center);
        rig.Settle();

        Assert.Equal(PromiseState.Pending, answer.CurrentState);
        Assert.True(consent.IsShown);
        Assert.False(rig.Get<PopUpWindow>().IsShown);
    }
}
