using Engine;
using Ulvenca.ProgressTracker.UI;
using VelmoranthSDK;

namespace Host.Autopilot;

/// The pilot in the progress window: on each tab it claims every reward whose claim button its
/// finger can reach, waits for each claim to come back and tells what it paid, then closes the
/// window. A claim that failed is tried once more in the visit; when that fails too (no backend,
/// a refused device), the pilot closes the window and plays on.
internal sealed class ProgressVisit(TextWriter output)
{
    private const float Pause = 0.5f;
    private const int TriesPerVisit = 2;

    private ProgressTrackerWindow? _window;
    private float _nextAt = float.NaN;
    private bool _otherTabSeen;
    private bool _givenUp;
    private readonly Dictionary<string, int> _failures = new(StringComparer.Ordinal);
    private (string Id, Button Button, Node? Loading, int Dravels)? _claim;

    /// The pilot has opened the window: a visit starts afresh.
    public void Begin()
    {
        _nextAt = float.NaN;
        _otherTabSeen = false;
        _givenUp = false;
        _failures.Clear();
        _claim = null;
    }

    /// One move while the progress window is shown; false when it is not.
    public bool Moves(float now)
    {
        if (!_window) _window = EngineObject.FindFirst<ProgressTrackerWindow>();
        if (!_window || !_window!.IsShown)
        {
            _nextAt = float.NaN;
            return false;
        }
        if (float.IsNaN(_nextAt)) _nextAt = now + Pause;
        if (now < _nextAt) return true;
        _nextAt = now + Pause;
        var window = _window;
        if (_givenUp)
        {
            Close(window);
            return true;
        }
        if (_claim is { } claim)
        {
            if (claim.Loading != null && claim.Loading.ActiveInHierarchy) return true;
            _claim = null;
            // What a claim paid shows in the balance, not in its button: a row can fill again with
            // its next reward waiting (a further step already reached).
            var paid = Dravels() - claim.Dravels;
            if (paid > 0)
            {
                _failures.Remove(claim.Id);
                Told.Done(output, $"claimed {claim.Id}: +{paid} dravels");
                return true;
            }
            // A failed claim leaves its button usable.
            if (claim.Button && claim.Button.Interactable && claim.Button.Node.ActiveInHierarchy)
            {
                if (Failed(claim.Id) < TriesPerVisit) return true;
                _givenUp = true;
                output.WriteLine($"claim {claim.Id} failed again; closing the progress window and playing on");
                Close(window);
            }
            return true;
        }
        if (ClaimOne()) return true;
        if (!_otherTabSeen)
        {
            _otherTabSeen = true;
            var other = window.questsPanel!.Interactable ? window.achievementsButton : window.questsButton;
            if (Tap.On(other ? other!.Node : null)) return true;
        }
        Close(window);
        return true;
    }

    private int Failed(string id)
    {
        _failures.TryGetValue(id, out var count);
        _failures[id] = ++count;
        return count;
    }

    private static void Close(ProgressTrackerWindow window) =>
        Tap.On(window.closeReconnectButton ? window.closeReconnectButton!.Node : null);

    // The first row of the open tab whose claim button waits and can be reached.
    private bool ClaimOne()
    {
        var window = _window!;
        var quests = window.questsPanel!.Interactable;
        var panel = (quests ? window.questsPanel : window.achievementsPanel)!.Node;
        foreach (var row in panel.GetComponentsInChildren<QuestView>())
            if (TryClaim(row.ClaimButton, row.claimLoading, row.Value.config.id)) return true;
        foreach (var row in panel.GetComponentsInChildren<AchievementView>())
            if (TryClaim(row.ClaimButton, row.claimLoading, row.Value.config.id)) return true;
        return false;
    }

    private bool TryClaim(Button? button, Node? loading, string id)
    {
        if (!button || !button!.Interactable) return false;
        var before = Dravels();
        if (!Tap.On(button.Node)) return false;
        _claim = (id, button, loading, before);
        return true;
    }

    private static int Dravels() => Velmoranth.Initialized ? Velmoranth.Dravels.Value : 0;
}
