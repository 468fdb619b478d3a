using Engine;

namespace Host.Autopilot;

/// The pilot on the win panel: now and then (as its seed draws) it takes the offer to triple the
/// reward for a rewarded ad, watches the ad, and tells what it brought.
internal sealed class Tripling(TextWriter output, Random luck)
{
    /// Gives up on an ad that never ended in a reward after this many game seconds on the panel.
    private const float AdGiveUp = 5f;

    private bool _decided;
    private bool _taken;
    private float _takenAt;
    private int _coinsBefore;

    /// True while the pilot is busy with the offer on this panel; the pilot leaves the panel after.
    public bool Busy(Node winPanel, float now)
    {
        var button = winPanel.Transform.Find("multiplyRewardButton");
        var offer = button != null ? button.Node : null;
        if (!_decided)
        {
            _decided = true;
            if (offer == null || !offer.ActiveInHierarchy || luck.Next(2) != 0) return false;
            _coinsBefore = GameData.Coins;
            _taken = Tap.On(offer);
            _takenAt = now;
            return _taken;
        }
        if (!_taken) return false;
        if (offer != null && offer.ActiveInHierarchy && now - _takenAt < AdGiveUp) return true;
        _taken = false;
        var gained = GameData.Coins - _coinsBefore;
        if (gained > 0) Told.Done(output, $"tripled: +{gained} coins");
        return false;
    }
}
