namespace Engine;

/// What a pointer receiver is told: the node the pointer is on, where (screen pixels), and
/// which button.
public sealed class PointerEvent
{
    internal PointerEvent(Node target, Vector2 position, PointerButton button)
    {
        Target = target;
        Position = position;
        Button = button;
    }

    public Node Target { get; }

    public Vector2 Position { get; }

    public PointerButton Button { get; }
}
