namespace Engine;

/// Which optional callbacks a behaviour class overrides; found once per class.
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateFrame = 4,
    Pause = 8,
    Focus = 16,
    Quit = 32,
}
