using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// While the backend does not answer, the device logs in again after a wait that starts at one
/// second and doubles up to thirty; the first answer of any call ends the waiting at once.
public sealed partial class PlayfabAuthManager
{
    private const float FirstWaitSeconds = 1f;
    private const float LongestWaitSeconds = 30f;

    /// The custom-identifier login under way.
    private Promise<CloudActionResult>? _login;

    private CloudActionResult _lastFailure = CloudActionResult.UnknownError;

    /// The last wait planned; 0 while the backend answers.
    private float _wait;

    /// Counts the planned attempts; a wait that is no longer the last one planned does nothing.
    private int _plan;

    /// Read off the main thread, to skip answers that have nothing to end.
    private volatile bool _retryWaiting;

    private bool IsBackingOff => _retryWaiting && _login == null;

    private void ScheduleRetry()
    {
        if (!_consented || _loggedOut || _unloaded || _login != null || _retryWaiting || _connected.Value) return;
        var timer = App.Timer;
        if (!EngineObject.IsPresent(timer)) return;
        _wait = _wait <= 0f ? FirstWaitSeconds : Math.Min(_wait * 2f, LongestWaitSeconds);
        var plan = ++_plan;
        _retryWaiting = true;
        timer!.WaitForUnscaled(_wait).Done(() =>
        {
            if (plan != _plan || _unloaded) return;
            _retryWaiting = false;
            if (_connected.Value || _loggedOut)
            {
                _wait = 0f;
                return;
            }
            LoginWithDeviceId();
        });
    }

    private void CancelWait()
    {
        _plan++;
        _retryWaiting = false;
    }

    private void StopRetrying()
    {
        CancelWait();
        _wait = 0f;
    }

    private void OnBackendAnswered()
    {
        if (!_retryWaiting) return;
        StopRetrying();
        if (!_connected.Value && !_loggedOut && !_unloaded && _login == null) LoginWithDeviceId();
    }
}
