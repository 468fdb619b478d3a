using Engine;
using Ulvenca.ProgressTracker.UI;
using VelmoranthSDK;

namespace Host.Autopilot;

/// The pilot in the progress window: on each tab it claims every reward whose claim button its
/// finger can reach, waits for each claim to come back and tells what it paid, then closes the
/// window.
internal sealed class ProgressVisit(TextWriter output)
{
    private const float Pause = 0.5f;

    private ProgressTrackerWindow? _window;
    private float _nextAt = float.NaN;
    private bool _otherTabSeen;
    private (string Id, Node? Loading, int Dravels)? _claim;

    /// One move while the progress window is shown; false when it is not.
    public bool Moves(float now)
    {
        if (!_window) _window = EngineObject.FindFirst<ProgressTrackerWindow>();
        if (!_window || !_window!.IsShown)
        {
            _nextAt = float.NaN;
            _otherTabSeen = false;
            return false;
        }
        if (float.IsNaN(_nextAt)) _nextAt = now + Pause;
        if (now < _nextAt) return true;
        _nextAt = now + Pause;
        if (_claim is { } claim)
        {
            if (claim.Loading != null && claim.Loading.ActiveInHierarchy) return true;
            _claim = null;
            var paid = Dravels() - claim.Dravels;
            if (paid > 0) output.WriteLine($"claimed {claim.Id}: +{paid} dravels");
            return true;
        }
        if (ClaimOne()) return true;
        var window = _window;
        if (!_otherTabSeen)
        {
            _otherTabSeen = true;
            var other = window.questsPanel!.Interactable ? window.achievementsButton : window.questsButton;
            if (Tap.On(other ? other!.Node : null)) return true;
        }
        Tap.On(window.closeReconnectButton ? window.closeReconnectButton!.Node : null);
        return true;
    }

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
        _claim = (id, loading, before);
        return true;
    }

    private static int Dravels() => Velmoranth.Initialized ? Velmoranth.Dravels.Value : 0;
}
