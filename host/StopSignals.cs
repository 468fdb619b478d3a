using System.Runtime.InteropServices;

namespace Host;

/// SIGINT, SIGTERM, SIGQUIT and SIGHUP (a closed terminal) ask the run to stop: the frame under way
/// ends, and the run then quits as the application does (the boot's quit notice, the preferences
/// saved) instead of dying mid-frame.
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly ManualResetEvent _requested = new(false);
    private volatile string? _received;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// The signal that asked the run to stop, or null while none has.
    public string? Received => _received;

    /// Set once a signal has asked the run to stop.
    public WaitHandle Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received ??= context.Signal.ToString();
        _requested.Set();
    }

    public void Dispose()
    {
        // The event stays: a handler under way may still set it.
        foreach (var registration in _registrations) registration.Dispose();
    }
}
