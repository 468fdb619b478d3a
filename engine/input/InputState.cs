namespace Engine;

/// Pointer and key input of the current frame, scripted by tests and the host's autopilot.
/// What is scripted becomes the frame's state at the start of the next frame step.
public sealed class InputState
{
    private readonly Lock _lock = new();
    private readonly HashSet<Key> _scriptedKeys = new();
    private readonly HashSet<Key> _keysDown = new();
    private bool _scriptedHeld;
    private Vector2 _scriptedPosition;

    public static InputState Current { get; internal set; } = new();

    public bool PointerHeld { get; private set; }

    /// True only in the frame in which the pointer went down.
    public bool PointerDown { get; private set; }

    /// True only in the frame in which the pointer went up.
    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// True only in the frame after the key was pressed.
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// The pointer's state from the next frame on (the last call before the frame wins).
    public void SetPointer(bool held, Vector2 position)
    {
        lock (_lock)
        {
            _scriptedHeld = held;
            _scriptedPosition = position;
        }
    }

    /// The key goes down in the next frame.
    public void PressKey(Key key)
    {
        lock (_lock) _scriptedKeys.Add(key);
    }

    /// Applies what was scripted since the last frame; called at the start of each frame step.
    internal void BeginFrame()
    {
        lock (_lock)
        {
            PointerDown = _scriptedHeld && !PointerHeld;
            PointerUp = !_scriptedHeld && PointerHeld;
            PointerHeld = _scriptedHeld;
            PointerPosition = _scriptedPosition;
            _keysDown.Clear();
            _keysDown.UnionWith(_scriptedKeys);
            _scriptedKeys.Clear();
        }
    }
}
