/*
 * Reads the stored step index and step records against the configured steps to give progress,
 * status and reward. The methods take the base config and cast it, so another config type throws.
 * An index past the configured steps counts as finished: full progress, status Rewarded and reward
 * 0.
 */
using Engine;
using Ulvenca.Core;

namespace Ulvenca.SharedData;

/// The device's progress of one achievement: one step record per step reached so far;
/// works with its AchievementConfig only.
[Serializable]
public sealed class AchievementData : IProgressData
{
    public List<Step> steps = new();

    /// Index into both the step records and the configured steps.
    public int currentStep;

    public string id = "";

    public string GetId() => id;

    /// <summary>
    /// Throws when currentStep has no step record, so callers need an index inside the list.
    /// </summary>
    public Step GetCurrentStep() => steps[currentStep];

    public (int current, int target) GetProgress(ProgressItemConfig config)
    {
        var achievement = (AchievementConfig)config;
        if (!IsInsideSteps(achievement))
        {
            // Shows a finished bar: a last target of 50 gives 50 of 50, and no configured steps
            // gives 0 of 0.
            var last = LastTarget(achievement);
            return (last, last);
        }
        return (GetCurrentStep().progress, achievement.steps[currentStep].targetAmount);
    }

    public float GetProgressNormalized(ProgressItemConfig config)
    {
        var achievement = (AchievementConfig)config;
        if (!IsInsideSteps(achievement)) return 1f;
        var step = achievement.steps[currentStep];
        // Keeps a step of zero length from dividing by zero.
        if (step.startAmount == step.targetAmount) return 0f;
        // From 10 to 50, progress 30 gives 20 / 40 = 0.5; the float cast avoids integer division,
        // and overshoot clamps to 1.
        return MathUtil.Clamp01((GetCurrentStep().progress - step.startAmount) / (float)(step.targetAmount - step.startAmount));
    }

    /// Achievements have no cooldown and are never obsolete on their own.
    public ProgressItemStatus GetStatus(ProgressItemConfig config)
    {
        var achievement = (AchievementConfig)config;
        // The count test comes first, so an index past the configured steps never reaches the step
        // record.
        if (currentStep >= achievement.steps.Count || GetCurrentStep().rewardClaimed) return ProgressItemStatus.Rewarded;
        return GetCurrentStep().progress >= achievement.steps[currentStep].targetAmount
            ? ProgressItemStatus.Completed
            : ProgressItemStatus.Active;
    }

    public int GetReward(ProgressItemConfig config)
    {
        var achievement = (AchievementConfig)config;
        return currentStep < achievement.steps.Count ? achievement.steps[currentStep].reward : 0;
    }

    private bool IsInsideSteps(AchievementConfig achievement) =>
        currentStep >= 0 && currentStep < steps.Count && currentStep < achievement.steps.Count;

    private static int LastTarget(AchievementConfig achievement) =>
        achievement.steps.Count > 0 ? achievement.steps[^1].targetAmount : 0;

    [Serializable]
    public sealed class Step
    {
        public bool rewardClaimed;
        public int progress;
    }
}
