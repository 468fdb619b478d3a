using Engine;
using Ulvenca.Utils.UI;
using Ulvenca.Windows;
using static Ulvenca.Utils.UI.TemplateParts;

namespace VelmoranthSDK.Demo;

/// The demonstration screen as an object template: a canvas with the loading text, the error text
/// with its retry button, and the main screen with the balance and one button per feature.
public static class ExampleGameTemplate
{
    public const string Path = "Demo/ExampleGame";

    private const float ButtonWidth = 640f;
    private const float ButtonHeight = 120f;
    /// From one button's top to the next one's.
    private const float ButtonGap = 140f;

    public static void Register(ResourceRegistry resources) => resources.RegisterTemplate(Path, Build);

    private static Node Build()
    {
        var root = new Node(nameof(ExampleGame));
        var rect = root.AddComponent<Canvas>().LayoutRect;
        RootScaler.AddTo(root);
        var screen = root.AddComponent<ExampleGame>();
        Stretch((LayoutRect)Child(rect, "Backdrop", 0f, 0f, 0f, 0f).Transform).AddComponent<Image>().Color = UiPalette.Screen;

        screen.loadingObject = Text(rect, "Loading", 0f, 0f, 800f, 120f, "connecting").Node;
        screen.errorText = Text(rect, "ErrorText", 0f, 200f, 900f, 240f);
        screen.retryButton = Button(rect, "RetryButton", 0f, -100f, ButtonWidth, ButtonHeight, "demo_retry");
        // As the screen starts: loading, until the facade answers.
        screen.errorText.Node.SetActive(false);
        screen.retryButton.Node.SetActive(false);

        var main = Child(rect, "MainScreen", 0f, 0f, 1000f, 1800f);
        screen.mainScreen = main;
        main.SetActive(false);
        var panel = main.Transform;
        Text(panel, "Title", 0f, 820f, 900f, 110f, "demo_title").FontSize = 56f;
        Text(panel, "DravelsCaption", -150f, 700f, 300f, 90f, "demo_dravels").Color = UiPalette.Muted;
        var mark = Child(panel, "DravelsMark", 40f, 700f, 64f, 64f).AddComponent<Image>();
        mark.Color = UiPalette.Dravels;
        mark.Sprite = DrawnPictures.Dravels();
        screen.dravelsAmountText = Text(panel, "DravelsAmount", 190f, 700f, 200f, 90f);
        screen.dravelsAmountText.Alignment = Alignment.MiddleLeft;
        screen.dravelsAmountText.Color = UiPalette.Dravels;
        screen.dravelsAmountText.FontSize = 48f;
        var buttons = Child(panel, "Buttons", 0f, -120f, ButtonWidth, 1400f);
        Column(buttons, ButtonGap - ButtonHeight);
        Button MakeButton(string name, string key) => Button(buttons.Transform, name, 0f, 0f, ButtonWidth, ButtonHeight, key);
        screen.incrementQuestButton = MakeButton("IncrementQuestButton", "demo_increment_quest");
        screen.incrementAchievementButton = MakeButton("IncrementAchievementButton", "demo_increment_achievement");
        screen.showProgressButton = MakeButton("ShowProgressButton", "demo_show_progress");
        screen.watchRewardedAdButton = MakeButton("WatchRewardedAdButton", "demo_rewarded_ad");
        screen.watchInterstitialAdButton = MakeButton("WatchInterstitialAdButton", "demo_interstitial_ad");
        screen.toggleBanner = MakeButton("ToggleBanner", "demo_toggle_banner");
        screen.spendDravel = MakeButton("SpendDravel", "demo_spend_dravel");
        screen.showRateUs = MakeButton("ShowRateUs", "demo_rate_us");
        return root;
    }
}
