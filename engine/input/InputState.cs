namespace Engine;

/// Pointer and key input of the current frame, scripted by tests and the host's autopilot.
public sealed class InputState
{
    public static InputState Current { get; internal set; } = new();

    /// Applies what was scripted since the last frame; called at the start of each frame step.
    internal void BeginFrame()
    {
    }
}
