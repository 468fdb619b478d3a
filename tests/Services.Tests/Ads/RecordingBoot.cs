using Ulvenca.Core;

namespace Services.Tests.Ads;

/// Notes, at each request to ignore the next pause, what the probe reads then.
internal sealed class RecordingBoot(Func<int> probe) : IBoot
{
    public event Action OnPaused { add { } remove { } }

    public event Action OnResumed { add { } remove { } }

    public event Action OnInitialized { add { } remove { } }

    public event Action<bool> OnFocused { add { } remove { } }

    public List<int> IgnoredAt { get; } = [];

    public void IgnoreNextPauseEvent() => IgnoredAt.Add(probe());

    public IPromise Restart() => Promise.Resolved();
}
