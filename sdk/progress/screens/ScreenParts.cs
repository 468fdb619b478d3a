using Engine;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;

namespace Ulvenca.ProgressTracker.UI;

/// Building blocks of the SDK's screen templates; positions are from the parent's centre.
internal static class ScreenParts
{
    public static Node Child(Transform parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeOffset = new Vector2(width, height);
        return node;
    }

    /// A label; with a key it shows that key's text in the current language.
    public static Label Text(Transform parent, string name, float x, float y, float width, float height, string? key = null)
    {
        var label = Child(parent, name, x, y, width, height).AddComponent<Label>();
        if (key != null) label.AddComponent<LocalizedText>().key = key;
        return label;
    }

    public static Image Picture(Transform parent, string name, float x, float y, float width, float height) =>
        Child(parent, name, x, y, width, height).AddComponent<Image>();

    public static Button Button(Transform parent, string name, float x, float y, float width, float height, string key)
    {
        var node = Child(parent, name, x, y, width, height);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        Text(node.Transform, "Label", 0f, 0f, width, height, key);
        return button;
    }

    public static CanvasGroup Group(Transform parent, string name, float x, float y, float width, float height) =>
        Child(parent, name, x, y, width, height).AddComponent<CanvasGroup>();

    public static StatusElement Status(ProgressItemStatus status, params Node[] nodes) =>
        new() { status = status, elements = [.. nodes] };
}
