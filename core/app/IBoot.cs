namespace Ulvenca.Core;

/// The boot component as modules see it.
public interface IBoot
{
    /// Suppresses the pause and resume that a full-screen ad is about to cause.
    void IgnoreNextPauseEvent();

    IPromise Restart();

    event Action OnPaused;

    event Action OnResumed;

    event Action OnInitialized;

    event Action<bool> OnFocused;
}
