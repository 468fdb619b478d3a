/*
 * Stands in for the application's boot where a test needs to raise only the resume event; the
 * other events discard their handlers.
 */
using Ulvenca.Core;

namespace Services.Tests.Cloud;

internal sealed class BootDouble : IBoot
{
    public event Action OnPaused { add { } remove { } }

    /// <summary>
    /// The empty first handler lets Resume raise the event without any subscriber.
    /// </summary>
    public event Action OnResumed = () => { };

    public event Action OnInitialized { add { } remove { } }

    public event Action<bool> OnFocused { add { } remove { } }

    public void IgnoreNextPauseEvent()
    {
    }

    public IPromise Restart() => Promise.Resolved();

    public void Resume() => OnResumed();
}
