using Engine;

/// The music object: the first one survives scene loads, later ones remove themselves.
public sealed class AudioManager : Behaviour
{
    public static AudioManager? Instance { get; internal set; }

    protected override void OnCreated()
    {
        if (Instance != null)
        {
            Destroy(Node);
            return;
        }
        Instance = this;
        KeepAcrossScenes(Node);
    }
}
