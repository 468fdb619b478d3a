using Engine;

namespace Ulvenca.Core;

/// No module of this application implements it; features that need it stay silent without it.
public interface ISoundManager : IModule
{
    void PlayOnce(AudioClip clip, SoundType type, float volumeScale);

    void PlayLoop(AudioClip clip, SoundType type, float volumeScale);

    void StopLoop(AudioClip clip, SoundType type);

    void SetMuted(bool muted, SoundType type);

    void SetMutedAll(bool muted);

    bool IsMuted(SoundType type);
}
