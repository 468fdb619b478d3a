using Engine;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Building blocks of window templates, shared by every layer that authors one; positions are
/// from the parent's centre.
public static class TemplateParts
{
    public const float EdgeWidth = 4f;
    /// The smallest size a template's text shrinks to before it would be cut.
    public const float FloorSize = 24f;
    /// What a button's label keeps clear of the button's edges, across and along.
    private static readonly Vector2 LabelInset = new(32f, 16f);

    public static T PopUp<T>(string name, float width, float height, TapOutside outside) where T : Window =>
        PopUpOn<T>(new Node(name), width, height, outside);

    /// Makes the given root a pop-up window of the given size with a rim, over a shade of the whole
    /// screen that takes every tap outside the window.
    public static T PopUpOn<T>(Node root, float width, float height, TapOutside outside) where T : Window
    {
        var rect = root.AddComponent<Canvas>().LayoutRect;
        rect.SizeOffset = new Vector2(width, height);
        Cover(rect, outside);
        var edge = Stretch((LayoutRect)Child(rect, "Edge", 0f, 0f, 0f, 0f).Transform);
        edge.SizeOffset = new Vector2(2f * EdgeWidth, 2f * EdgeWidth);
        edge.AddComponent<Image>().Color = UiPalette.Edge;
        Stretch((LayoutRect)Child(rect, "Panel", 0f, 0f, 0f, 0f).Transform).AddComponent<Image>().Color = UiPalette.Window;
        return root.AddComponent<T>();
    }

    /// A window over the whole safe area; what lies outside it is covered too.
    public static T FullScreen<T>(string name) where T : Window
    {
        var root = new Node(name);
        var rect = Stretch(root.AddComponent<Canvas>().LayoutRect);
        Cover(rect, TapOutside.Blocked);
        Stretch((LayoutRect)Child(rect, "Panel", 0f, 0f, 0f, 0f).Transform).AddComponent<Image>().Color = UiPalette.Screen;
        var window = root.AddComponent<T>();
        window.isFullScreen = true;
        return window;
    }

    /// The window's backdrop: first under the window, so drawn below all of it.
    private static void Cover(Transform window, TapOutside outside)
    {
        var cover = Child(window, "Cover", 0f, 0f, 0f, 0f);
        cover.AddComponent<Image>().Color = UiPalette.Shade;
        cover.AddComponent<ScreenCover>();
        if (outside == TapOutside.Closes) cover.AddComponent<WindowCover>();
    }

    public static Node Child(Transform parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeOffset = new Vector2(width, height);
        return node;
    }

    /// A centred label in the text colour; with a key it shows that key's text in the current language.
    public static Label Text(Transform parent, string name, float x, float y, float width, float height, string? key = null)
    {
        var label = Child(parent, name, x, y, width, height).AddComponent<Label>();
        label.Color = UiPalette.Text;
        label.Alignment = Alignment.MiddleCenter;
        label.MinFontSize = FloorSize;
        if (key != null) label.AddComponent<LocalizedText>().key = key;
        return label;
    }

    public static Button Button(Transform parent, string name, float x, float y, float width, float height, string? key = null)
    {
        var node = Child(parent, name, x, y, width, height);
        node.AddComponent<Image>().Color = UiPalette.Button;
        var button = node.AddComponent<Button>();
        if (key != null) Text(node.Transform, "Label", 0f, 0f, width - LabelInset.x, height - LabelInset.y, key);
        return button;
    }

    /// A button labelled by the window at show time.
    public static Button Button(Transform parent, string name, float x, float y, float width, float height, out Label label)
    {
        var button = Button(parent, name, x, y, width, height);
        label = Text(button.Transform, "Label", 0f, 0f, width - LabelInset.x, height - LabelInset.y);
        return button;
    }

    public const float CloseSize = 88f;
    /// From the window's upper right corner to the cross's middle, across and down.
    public const float CloseInset = 60f;
    /// What a window with a cross keeps free at its top: the cross and a margin under it.
    public const float CloseBand = CloseInset + CloseSize / 2f + 12f;

    /// The cross in the upper right corner that closes the window.
    public static Button CloseButton(Window window)
    {
        var button = Button(window.LayoutRect, "Close", 0f, 0f, CloseSize, CloseSize);
        button.TargetImage!.Color = UiPalette.Close;
        // A drawn cross, not a word: nothing to translate.
        var cross = Text(button.Transform, "Cross", 0f, 0f, CloseSize, CloseSize);
        cross.Text = "\u00D7";
        cross.FontSize = 56f;
        var rect = button.LayoutRect;
        rect.AnchorMin = Vector2.one;
        rect.AnchorMax = Vector2.one;
        rect.AnchoredPosition = new Vector2(-CloseInset, -CloseInset);
        return button;
    }

    /// A picture that turns while something is being waited for.
    public static Node Spinner(Transform parent, float x, float y)
    {
        var node = Child(parent, "Spinner", x, y, 96f, 96f);
        var image = node.AddComponent<Image>();
        image.Color = UiPalette.Muted;
        image.Sprite = DrawnPictures.Spinner();
        return node;
    }

    /// Lays the node's rows out from the top down, the given gap apart.
    public static VerticalLayoutGroup Column(Node node, float spacing, Alignment alignment = Alignment.UpperCenter)
    {
        var group = node.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = alignment;
        return group;
    }

    /// Lays the node's children out from left to right, the given gap apart.
    public static HorizontalLayoutGroup Row(Node node, float spacing, Alignment alignment = Alignment.MiddleCenter)
    {
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = alignment;
        return group;
    }

    /// Greys the control out while it takes no taps.
    public static T Disableable<T>(T control) where T : Selectable
    {
        control.AddComponent<DisabledLook>().control = control;
        return control;
    }

    /// Paints a button: its image and, when it has one, its label.
    public static Button Tint(Button button, Color color, Color? text = null)
    {
        button.TargetImage!.Color = color;
        if (text is { } t)
        {
            foreach (var label in button.GetComponentsInChildren<Label>(true)) label.Color = t;
        }
        return button;
    }

    /// A scroll view whose content is a column of rows that grows with them; returns the content,
    /// where the rows (and an element set's template) go.
    public static Node ScrollList(Transform parent, string name, float x, float y, float width, float height, float spacing)
    {
        var view = Child(parent, name, x, y, width, height);
        var scroll = view.AddComponent<ScrollView>();
        var content = Child(view.Transform, "Content", 0f, 0f, 0f, 0f);
        var rect = (LayoutRect)content.Transform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.one;
        rect.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = rect;
        Column(content, spacing);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return content;
    }

    public static LayoutRect Stretch(LayoutRect rect)
    {
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        rect.AnchoredPosition = Vector2.zero;
        rect.SizeOffset = Vector2.zero;
        return rect;
    }
}
