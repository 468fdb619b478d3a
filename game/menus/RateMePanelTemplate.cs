using Engine;
using Ulvenca.RateUsManager;
using Ulvenca.Utils.UI;

/// The game's rating panel: the rate-us window whose stars only pick a rating, given by its
/// accept button. Registered ahead of the window's own template, so it is the one the window
/// manager loads.
public static class RateMePanelTemplate
{
    public const string AcceptButton = "RateButton";
    private static readonly Color ActiveStar = new(1f, 0.8f, 0.1f, 1f);
    private static readonly Color InactiveStar = new(0.5f, 0.5f, 0.5f, 1f);

    public static void Register(ResourceRegistry resources) =>
        resources.RegisterTemplate(RateUsWindowTemplate.Path,
            () => Build(resources.Load<RateUsConfig>(RateUsWindowTemplate.ConfigPath)));

    public static Node Build(RateUsConfig? config)
    {
        var root = RateUsWindowTemplate.Build(config);
        var window = root.GetComponent<RateUsWindow>()!;
        Button[] stars = [.. window.nonRatingStars, .. window.ratingStars];
        // The window rates on a click of a star in its lists; here a star only picks, and accept rates.
        window.nonRatingStars = [];
        window.ratingStars = [];

        var menu = root.AddComponent<RateMeMenu>();
        menu.window = window;
        menu.switchType = StarSwitchType.Color;
        menu.activeStarColor = ActiveStar;
        menu.inactiveStarColor = InactiveStar;
        menu.stars = stars.Select(star => star.GetComponent<Image>()!).ToArray();
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i].AddComponent<RateMeStar>();
            star.menu = menu;
            star.index = i;
        }
        var accept = TemplateParts.Button(window.LayoutRect, AcceptButton, 0f, -120f, 400f, 120f);
        TemplateParts.Text(accept.Transform, "Label", 0f, 0f, 400f, 120f, "#rate");
        accept.Clicked.AddAuthoredListener(menu, nameof(RateMeMenu.OnAccept));
        return root;
    }
}
