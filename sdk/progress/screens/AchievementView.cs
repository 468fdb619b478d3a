using Ulvenca.SharedData;
using Ulvenca.Utils.UI;

namespace Ulvenca.ProgressTracker.UI;

/// An achievement row; an achievement of several steps also shows how many of them are done.
public sealed class AchievementView : BaseProgressView<AchievementConfig, AchievementData>
{
    public StarBar? starBar;

    public override void Init()
    {
        base.Init();
        OnClaimClicked += ClaimAchievement;
    }

    protected override void OnSetUp((AchievementConfig config, AchievementData data) value)
    {
        base.OnSetUp(value);
        if (!starBar) return;
        var steps = value.config.steps.Count;
        starBar!.Node.SetActive(steps > 1);
        starBar.SetUp(Status == ProgressItemStatus.Rewarded ? (steps, steps) : (value.data.currentStep, steps));
    }

    private void ClaimAchievement((AchievementConfig config, AchievementData data) pair) =>
        Claim(tracker => tracker.ClaimAchievementReward(pair.config.id));
}
