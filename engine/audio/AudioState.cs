namespace Engine;

/// The world's audio settings: the global pause that holds every audio source.
public sealed class AudioState
{
    public static AudioState Current { get; internal set; } = new();

    public bool Paused { get; set; }
}
