namespace Engine;

/// A sound: its name and length; nothing is played aloud.
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length = 0f)
    {
        Name = name;
        Length = length;
    }

    /// Seconds.
    public float Length { get; }
}
