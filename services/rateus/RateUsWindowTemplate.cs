using Engine;
using Ulvenca.Utils.UI;

namespace Ulvenca.RateUsManager;

/// The rating window's template in the windows folder: a title, the stars "Star1" to "Star5"
/// (one to three are the low ratings, four and five the high ones) and "NotDecidedButton". The
/// store address comes from the rate-us configuration asset when there is one.
public static class RateUsWindowTemplate
{
    public const string Path = StandardWindowTemplates.Folder + nameof(RateUsWindow);
    public const string ConfigPath = "Configs/RateUsConfig";
    private const int LowRatings = 3;
    private const int Stars = 5;

    public static void Register(ResourceRegistry resources) =>
        resources.RegisterTemplate(Path, () => Build(resources.Load<RateUsConfig>(ConfigPath)));

    public static Node Build(RateUsConfig? config) => Templates.Build(nameof(RateUsWindow), root =>
    {
        var rect = root.AddComponent<Canvas>().LayoutRect;
        rect.SizeOffset = new Vector2(900f, 800f);
        root.AddComponent<Image>();
        var window = root.AddComponent<RateUsWindow>();
        if (config) window.storeAddress = config!.storeAddress;
        Text(rect, "Title", 0f, 250f, 800f, 160f, "#rate_us_title");
        var stars = new Button[Stars];
        for (var i = 0; i < Stars; i++) stars[i] = Button(rect, "Star" + (i + 1), (i - 2) * 170f, 20f, 150f, 150f);
        window.nonRatingStars = stars[..LowRatings];
        window.ratingStars = stars[LowRatings..];
        window.notDecidedButton = Button(rect, "NotDecidedButton", 0f, -260f, 400f, 120f);
        Text(window.notDecidedButton.Transform, "Label", 0f, 0f, 400f, 120f, "#not_now");
    });

    private static Node Child(Transform parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeOffset = new Vector2(width, height);
        return node;
    }

    private static void Text(Transform parent, string name, float x, float y, float width, float height, string key) =>
        Child(parent, name, x, y, width, height).AddComponent<Label>().AddComponent<LocalizedText>().key = key;

    private static Button Button(Transform parent, string name, float x, float y, float width, float height)
    {
        var node = Child(parent, name, x, y, width, height);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }
}
