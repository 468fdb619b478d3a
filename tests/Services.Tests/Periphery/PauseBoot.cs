/*
 * Lets a test raise the boot's pause event by calling Pause; the other events drop their
 * subscribers, and Restart resolves at once without restarting anything.
 */
using Ulvenca.Core;

namespace Services.Tests.Periphery;

internal sealed class PauseBoot : IBoot
{
    public event Action OnPaused = () => { };

    public event Action OnResumed { add { } remove { } }

    public event Action OnInitialized { add { } remove { } }

    public event Action<bool> OnFocused { add { } remove { } }

    public void IgnoreNextPauseEvent()
    {
    }

    public IPromise Restart() => Promise.Resolved();

    public void Pause() => OnPaused();
}
