namespace Engine;

/// Sends pointer events to UI nodes of the current world, by node (as the host's autopilot and
/// tests press controls) or by screen point. A node takes input only when it is active, beneath
/// an enabled canvas (every canvas above it enabled) and no enabled canvas group above it lets
/// the pointer through. The event goes to the first node, from the target up, with an enabled
/// receiver of its kind, and to every such receiver there; a control that is not interactable
/// takes the event without acting on it. Each method answers whether a receiver acted.
public static class EventSystem
{
    public static bool Click(Node node) => Click(node, UiTree.ScreenCenter(node));

    public static bool Click(Node node, Vector2 position, PointerButton button = PointerButton.Left) =>
        Deliver<IPointerClickReceiver>(node, position, button, static (r, e) => r.OnPointerClicked(e));

    public static bool Down(Node node) => Down(node, UiTree.ScreenCenter(node));

    public static bool Down(Node node, Vector2 position, PointerButton button = PointerButton.Left) =>
        Deliver<IPointerDownReceiver>(node, position, button, static (r, e) => r.OnPointerPressed(e));

    public static bool Up(Node node) => Up(node, UiTree.ScreenCenter(node));

    public static bool Up(Node node, Vector2 position, PointerButton button = PointerButton.Left) =>
        Deliver<IPointerUpReceiver>(node, position, button, static (r, e) => r.OnPointerReleased(e));

    public static bool Enter(Node node) => Enter(node, UiTree.ScreenCenter(node));

    public static bool Enter(Node node, Vector2 position) =>
        Deliver<IPointerEnterReceiver>(node, position, PointerButton.Left, static (r, e) => r.OnPointerEntered(e));

    public static bool Exit(Node node) => Exit(node, UiTree.ScreenCenter(node));

    public static bool Exit(Node node, Vector2 position) =>
        Deliver<IPointerExitReceiver>(node, position, PointerButton.Left, static (r, e) => r.OnPointerExited(e));

    /// Clicks the label's link with this id at the middle of its region.
    public static bool ClickLink(Label label, string linkId) => ClickLink(label, label.FindLink(linkId));

    public static bool ClickLink(Label label, int index) =>
        label.TryGetLinkScreenPoint(index, out var point) && Click(label.Node, point);

    /// Clicks whatever element the pointer would hit at the screen point.
    public static bool ClickAt(Vector2 position, PointerButton button = PointerButton.Left)
    {
        var target = HitTest(position);
        return target != null && Click(target, position, button);
    }

    /// The topmost element under the screen point: the last in drawing order (scenes, roots and
    /// children in order) among hit-test targets that are enabled, shown and take input.
    public static Node? HitTest(Vector2 position)
    {
        var world = World.Require();
        world.ApplyLayouts();
        Node? hit = null;
        var walk = new HitWalk(position);
        for (var s = 0; s < world.Scenes.SearchCount; s++)
            foreach (var root in world.Scenes.SearchAt(s).Roots)
                walk.Visit(root, false, default, default, false, true, ref hit);
        return hit;
    }

    /// Whether a tap at the screen point would land on the node: the hit element is the node, or
    /// lies beneath it with nothing between that takes the tap itself.
    internal static bool TapReaches(Node node, Vector2 position)
    {
        var hit = HitTest(position);
        if (hit == null) return false;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t.Node == node) return true;
            if (Receivers<IPointerClickReceiver>(t.Node).Count > 0) return false;
        }
        return false;
    }

    /// Carries the point and the parent's rectangle down the tree, so each element costs one step.
    private readonly struct HitWalk(Vector2 screen)
    {
        public void Visit(Node node, bool underCanvas, Vector3 parentPoint, Rect parentRect, bool parentIsRect, bool takesInput,
            ref Node? hit)
        {
            if (!node.ActiveInHierarchyCached) return;
            var components = node.Components;
            var rootHere = false;
            var mask = false;
            ScrollView? scroll = null;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Canvas canvas:
                        if (!canvas.Enabled) return;
                        if (!underCanvas) rootHere = true;
                        break;
                    case CanvasGroup group when group.Enabled && !group.BlocksInput:
                        takesInput = false;
                        break;
                    case RectMask m when m.Enabled:
                        mask = true;
                        break;
                    case ScrollView view when view.Enabled:
                        scroll = view;
                        break;
                }
            }
            var transform = node.Transform;
            var rect = default(Rect);
            var isRect = false;
            Vector3 point;
            if (rootHere)
            {
                var canvasRect = (LayoutRect)transform;
                point = transform.InverseTransformPoint(UiTree.ScreenToWorld(canvasRect.Node.GetComponent<Canvas>()!, screen));
                rect = canvasRect.Rect;
                isRect = true;
                underCanvas = true;
            }
            else if (!underCanvas)
            {
                point = default;
            }
            else if (transform is LayoutRect layout)
            {
                var parentSize = parentIsRect ? parentRect.size : Vector2.zero;
                point = layout.ToLocalSpace(parentPoint, layout.LocalPositionUnder(parentIsRect ? parentRect : Rect.zero));
                rect = layout.RectUnder(parentSize);
                isRect = true;
            }
            else
            {
                point = transform.ToLocalSpace(parentPoint, transform.LocalPosition);
            }
            if (isRect && takesInput && rect.Contains(point))
            {
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Graphic g || !g.RaycastTarget || !g.Enabled) continue;
                    hit = node;
                    break;
                }
            }
            // Nothing beneath a mask or a scroll view's viewport takes the pointer outside it.
            if (mask && isRect && !rect.Contains(point)) return;
            if (scroll != null && underCanvas && !scroll.Viewport.ScreenRectNow().Contains(screen)) return;
            var children = transform.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i].Node, underCanvas, point, rect, isRect, takesInput, ref hit);
        }
    }

    private static bool Deliver<T>(Node node, Vector2 position, PointerButton button, Action<T, PointerEvent> send) where T : class
    {
        if (!node || !UiTree.IsShown(node) || !UiTree.TakesInput(node)) return false;
        PointerEvent? pointer = null;
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            var receivers = Receivers<T>(t.Node);
            if (receivers.Count == 0) continue;
            var acted = false;
            foreach (var (component, receiver) in receivers)
            {
                if (component is Selectable s && !s.IsInteractable()) continue;
                pointer ??= new PointerEvent(node, position, button);
                try
                {
                    send(receiver, pointer);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                acted = true;
            }
            return acted;
        }
        return false;
    }

    private static List<(Component Component, T Receiver)> Receivers<T>(Node node) where T : class
    {
        var result = new List<(Component, T)>();
        foreach (var c in node.Components)
        {
            if (c is not T receiver) continue;
            if (c is Behaviour b ? !b.IsActiveAndEnabled : c.IsDestroyed) continue;
            result.Add((c, receiver));
        }
        return result;
    }
}
