namespace Engine;

/// Static access to the current world's audio.
public static class Audio
{
    /// While set, no audio source advances (nothing is heard).
    public static bool Paused
    {
        get => AudioState.Current.Paused;
        set => AudioState.Current.Paused = value;
    }
}
