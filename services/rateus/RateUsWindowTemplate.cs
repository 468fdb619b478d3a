using Engine;
using Ulvenca.Utils.UI;

namespace Ulvenca.RateUsManager;

/// The rating window's template in the windows folder: a title, a row "Stars" of "Star1" to "Star5"
/// (one to three are the low ratings, four and five the high ones) and "NotDecidedButton". The
/// store address comes from the rate-us configuration asset when there is one.
public static class RateUsWindowTemplate
{
    public const string Path = StandardWindowTemplates.Folder + nameof(RateUsWindow);
    public const string ConfigPath = "Configs/RateUsConfig";
    private const int LowRatings = 3;
    private const int Stars = 5;

    /// An application that brings its own rating window under the path keeps it.
    public static void Register(ResourceRegistry resources)
    {
        if (resources.Contains(Path)) return;
        resources.RegisterTemplate(Path, () => Build(resources.Load<RateUsConfig>(ConfigPath)));
    }

    public static Node Build(RateUsConfig? config) => Templates.Build(nameof(RateUsWindow), root =>
    {
        var window = TemplateParts.PopUpOn<RateUsWindow>(root, 900f, 800f, TapOutside.Closes);
        var rect = window.LayoutRect;
        if (config) window.storeAddress = config!.storeAddress;
        TemplateParts.Text(rect, "Title", 0f, 250f, 800f, 160f, "#rate_us_title").FontSize = 48f;
        var row = TemplateParts.Child(rect, "Stars", 0f, 60f, 850f, 150f);
        TemplateParts.Row(row, 20f);
        var stars = new Button[Stars];
        for (var i = 0; i < Stars; i++)
        {
            stars[i] = TemplateParts.Tint(TemplateParts.Button(row.Transform, "Star" + (i + 1), 0f, 0f, 150f, 150f), UiPalette.Gold);
            stars[i].TargetImage!.Sprite = DrawnPictures.Star();
        }
        window.nonRatingStars = stars[..LowRatings];
        window.ratingStars = stars[LowRatings..];
        window.notDecidedButton = TemplateParts.Tint(TemplateParts.Button(rect, "NotDecidedButton", 0f, -260f, 400f, 120f), UiPalette.Secondary);
        TemplateParts.Text(window.notDecidedButton.Transform, "Label", 0f, 0f, 400f, 120f, "#not_now");
    });
}
