using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.ProgressTracker;

public sealed partial class ProgressTracker
{
    /// Applied locally at once; the synchronisation it starts is not waited for.
    public IPromise IncrementQuest(string id, int amount)
    {
        if (FindQuest(id) == null) return Promise.Rejected(new KeyNotFoundException(id));
        ApplyQuestIncrement(id, amount);
        SyncData();
        return Promise.Resolved();
    }

    public IPromise IncrementAchievement(string id, int amount)
    {
        if (FindAchievement(id) == null) return Promise.Rejected(new KeyNotFoundException(id));
        ApplyAchievementIncrement(id, amount);
        SyncData();
        return Promise.Resolved();
    }

    private void ApplyQuestIncrement(string id, int amount)
    {
        if (amount <= 0) return;
        if (!TryQuestConfig(id, out var config))
        {
            WriteError("Cannot increment quest with id '" + id + "'! Doesn't exist");
            return;
        }
        var quest = FindQuest(id);
        if (quest == null)
        {
            WriteError("Cannot find Quest data with id '" + id + "'!");
            return;
        }
        var status = quest.GetStatus(config);
        if (status != ProgressItemStatus.Active)
        {
            WriteWarning(string.Format("Cannot increment quest with id '{0}'! Current status is {1}", id, status));
            return;
        }
        quest.progress = (int)Math.Min((long)quest.progress + amount, config.targetAmount);
        RecordsChanged();
        OnQuestUpdated?.Invoke(quest);
    }

    /// The status is not checked; the update is announced even when nothing could be added.
    private void ApplyAchievementIncrement(string id, int amount)
    {
        if (amount <= 0) return;
        if (!TryGetAchievement(id, out var config, out var achievement)) return;
        if (achievement.currentStep >= 0 && achievement.currentStep < config.steps.Count)
        {
            AddToSteps(achievement, config, amount);
            RecordsChanged();
        }
        OnAchievementUpdated?.Invoke(achievement);
    }

    /// With overshoot the excess of a full step goes on into the next ones (their records made as
    /// needed); the excess beyond the last step is dropped. The current step stays where it is, so
    /// a full step is claimable until it is claimed: only a claim moves the achievement on.
    private static void AddToSteps(AchievementData achievement, AchievementConfig config, long amount)
    {
        for (var index = achievement.currentStep; index < achievement.steps.Count; index++)
        {
            var step = achievement.steps[index];
            var target = config.steps[index].targetAmount;
            var sum = step.progress + amount;
            if (sum < target)
            {
                step.progress = (int)sum;
                return;
            }
            step.progress = target;
            amount = sum - target;
            if (amount <= 0 || !config.allowOvershoot || index >= config.steps.Count - 1) return;
            if (index + 1 == achievement.steps.Count)
                achievement.steps.Add(new AchievementData.Step { rewardClaimed = false, progress = config.steps[index + 1].startAmount });
        }
    }
}
