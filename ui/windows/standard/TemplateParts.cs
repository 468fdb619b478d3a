using Engine;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Building blocks of window templates, shared by every layer that authors one; positions are
/// from the parent's centre.
public static class TemplateParts
{
    public static T PopUp<T>(string name, float width, float height) where T : Window => PopUpOn<T>(new Node(name), width, height);

    /// Makes the given root a pop-up window of the given size.
    public static T PopUpOn<T>(Node root, float width, float height) where T : Window
    {
        var rect = root.AddComponent<Canvas>().LayoutRect;
        rect.SizeOffset = new Vector2(width, height);
        root.AddComponent<Image>().Color = UiPalette.Window;
        return root.AddComponent<T>();
    }

    public static T FullScreen<T>(string name) where T : Window
    {
        var root = new Node(name);
        Stretch(root.AddComponent<Canvas>().LayoutRect);
        root.AddComponent<Image>().Color = UiPalette.Screen;
        var window = root.AddComponent<T>();
        window.isFullScreen = true;
        return window;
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
        if (key != null) label.AddComponent<LocalizedText>().key = key;
        return label;
    }

    public static Button Button(Transform parent, string name, float x, float y, float width, float height, string? key = null)
    {
        var node = Child(parent, name, x, y, width, height);
        node.AddComponent<Image>().Color = UiPalette.Button;
        var button = node.AddComponent<Button>();
        if (key != null) Text(node.Transform, "Label", 0f, 0f, width, height, key);
        return button;
    }

    /// A button labelled by the window at show time.
    public static Button Button(Transform parent, string name, float x, float y, float width, float height, out Label label)
    {
        var button = Button(parent, name, x, y, width, height);
        label = Text(button.Transform, "Label", 0f, 0f, width, height);
        return button;
    }

    /// The cross in the upper right corner that closes the window.
    public static Button CloseButton(Window window)
    {
        var button = Button(window.LayoutRect, "Close", 0f, 0f, 80f, 80f);
        button.TargetImage!.Color = UiPalette.Close;
        // A drawn cross, not a word: nothing to translate.
        Text(button.Transform, "Cross", 0f, 0f, 80f, 80f).Text = "\u00D7";
        var rect = button.LayoutRect;
        rect.AnchorMin = Vector2.one;
        rect.AnchorMax = Vector2.one;
        rect.AnchoredPosition = new Vector2(-50f, -50f);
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
