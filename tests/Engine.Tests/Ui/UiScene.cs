namespace Engine.Tests;

internal static class UiScene
{
    public static Canvas RootCanvas(string name = "canvas")
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        node.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static LayoutRect Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeOffset,
        Vector2 anchoredPosition = default)
    {
        var node = new Node(name);
        var rect = node.AddComponent<LayoutRect>();
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeOffset = sizeOffset;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    public static LayoutRect Centered(string name, Transform parent, float width, float height) =>
        Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, height));
}

/// Receives every pointer event kind and records "{node} {kind}".
internal sealed class PointerProbe : Behaviour, IPointerClickReceiver, IPointerDownReceiver, IPointerUpReceiver,
    IPointerEnterReceiver, IPointerExitReceiver
{
    public readonly List<string> Events = new();
    public readonly List<PointerEvent> Received = new();

    public void OnPointerClicked(PointerEvent pointer) => Add("click", pointer);
    public void OnPointerPressed(PointerEvent pointer) => Add("down", pointer);
    public void OnPointerReleased(PointerEvent pointer) => Add("up", pointer);
    public void OnPointerEntered(PointerEvent pointer) => Add("enter", pointer);
    public void OnPointerExited(PointerEvent pointer) => Add("exit", pointer);

    private void Add(string kind, PointerEvent pointer)
    {
        Events.Add($"{Name} {kind}");
        Received.Add(pointer);
    }
}
