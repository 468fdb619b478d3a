/*
 * Lets a test raise the pause event by calling Pause, while handlers for the other events are
 * dropped and a restart resolves at once.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Doubles;

internal sealed class BootDouble : IBoot
{
    /// <summary>
    /// The empty first handler lets Pause run without subscribers.
    /// </summary>
    public event Action OnPaused = () => { };

    public event Action OnResumed
    {
        add { }
        remove { }
    }

    public event Action OnInitialized
    {
        add { }
        remove { }
    }

    public event Action<bool> OnFocused
    {
        add { }
        remove { }
    }

    public void Pause() => OnPaused();

    public void IgnoreNextPauseEvent()
    {
    }

    public IPromise Restart() => Promise.Resolved();
}
