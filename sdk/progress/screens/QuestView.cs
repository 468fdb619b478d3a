using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using Ulvenca.Utils;

namespace Ulvenca.ProgressTracker.UI;

/// A quest row; while the quest is on cooldown it counts down on the server clock and turns into
/// the normal row as soon as the cooldown is over.
public sealed class QuestView : BaseProgressView<QuestConfig, QuestData>
{
    public Label? cooldownText;

    private IStatefulEvent<long>? _followedClock;

    protected override void OnSetUp((QuestConfig config, QuestData data) value)
    {
        base.OnSetUp(value);
        OnClaimClicked -= ClaimQuest;
        OnClaimClicked += ClaimQuest;
        if (Status != ProgressItemStatus.OnCooldown) return;
        var clock = ScreenModules.Clock;
        if (clock == null) return;
        var now = clock.Now;
        OnNow(now.Value);
        Follow(now);
    }

    protected override void OnDestroyed() => Unfollow();

    private void ClaimQuest((QuestConfig config, QuestData data) pair) => Claim(tracker => tracker.ClaimQuestReward(pair.config.id));

    private void OnNow(long now)
    {
        var (config, data) = Value;
        if (config == null || data == null) return;
        if (data.GetStatus(config) == ProgressItemStatus.OnCooldown)
        {
            var left = data.unlockTimestamp - now;
            if (cooldownText) cooldownText!.Text = left < 0 ? string.Empty : left.ToTimerString();
            return;
        }
        Unfollow();
        OnSetUp(Value);
    }

    private void Follow(IStatefulEvent<long> now)
    {
        if (_followedClock == now) return;
        Unfollow();
        _followedClock = now;
        now.OnValueChanged += OnNow;
    }

    private void Unfollow()
    {
        if (_followedClock == null) return;
        _followedClock.OnValueChanged -= OnNow;
        _followedClock = null;
    }
}
