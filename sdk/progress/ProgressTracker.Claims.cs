using System.Globalization;
using Engine;
using Ulvenca.Core;
using Ulvenca.SharedData;
using VelmoranthSDK;

namespace Ulvenca.ProgressTracker;

public sealed partial class ProgressTracker
{
    private const int AnswerOk = 200;

    /// The backend judges the claim; the local status is not checked.
    public IPromise ClaimQuestReward(string id)
    {
        var quest = FindQuest(id);
        if (quest == null) return Promise.Rejected(new KeyNotFoundException(id));
        var promise = Promise.Create();
        var completed = quest.completedTimesAmount;
        try
        {
            var request = new ClaimQuestRequest { data = quest, version = BootConfig.Main.buildNumber, bundle = AppHost.Identifier };
            Script.ExecuteCloudScript<ClaimQuestRewardResponse>("ClaimQuestReward", request, true, false).Done(answer =>
            {
                if (ResynchroniseIfUnanswered(promise, answer.code, () => FindQuest(id) is { } now && now.completedTimesAmount > completed,
                        () => OnQuestUpdated?.Invoke(FindQuest(id)!)))
                    return;
                SettleClaim(promise, answer.code, answer.result?.code, answer.result?.wallet ?? Balance.Absent, answer.result?.quest,
                    record => UpdateQuest(id, record));
            });
        }
        catch (Exception e)
        {
            promise.Reject(e);
        }
        return promise;
    }

    public IPromise ClaimAchievementReward(string id)
    {
        var achievement = FindAchievement(id);
        if (achievement == null) return Promise.Rejected(new KeyNotFoundException(id));
        var promise = Promise.Create();
        var step = achievement.currentStep;
        var claimed = IsStepClaimed(achievement, step);
        try
        {
            var request = new ClaimAchievementRequest { data = achievement, version = BootConfig.Main.buildNumber, bundle = AppHost.Identifier };
            Script.ExecuteCloudScript<ClaimAchievementRewardResponse>("ClaimAchievementReward", request, true, false).Done(answer =>
            {
                if (ResynchroniseIfUnanswered(promise, answer.code, () => !claimed && FindAchievement(id) is { } now && IsStepClaimed(now, step),
                        () => OnAchievementUpdated?.Invoke(FindAchievement(id)!)))
                    return;
                SettleClaim(promise, answer.code, answer.result?.code, answer.result?.wallet ?? Balance.Absent, answer.result?.achievement,
                    record => UpdateAchievement(id, record));
            });
        }
        catch (Exception e)
        {
            promise.Reject(e);
        }
        return promise;
    }

    /// The balance first, then the record, both before the promise resolves. A paid claim whose
    /// answer lacks the record keeps the local one and asks the backend for its copy instead.
    private void SettleClaim<TRecord>(Promise promise, CloudScriptResponseCode code, int? answerCode, Wallet wallet, TRecord? record,
        Action<TRecord> replace) where TRecord : class
    {
        if (code != CloudScriptResponseCode.OK)
        {
            promise.Reject(new Exception(code.ToString()));
            return;
        }
        if (answerCode == null)
        {
            promise.Reject(new Exception("Invalid response"));
            return;
        }
        if (answerCode != AnswerOk)
        {
            promise.Reject(new Exception(answerCode.Value.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        // An answer without its wallet never reads as a balance of 0: the wallet is fetched instead.
        Balance.Apply(_walletManager, wallet);
        if (record != null)
        {
            replace(record);
        }
        else
        {
            WriteWarning("Claim answered without its record; synchronising");
            _lastSyncTime = null;
            SyncData();
        }
        promise.Resolve();
    }

    /// A claim without a readable answer may have been paid: the wallet and the records are read
    /// from the backend again. The claim then resolves when the backend's copy shows it paid, and
    /// otherwise rejects with the code's name. Returns whether the claim was unanswered.
    private bool ResynchroniseIfUnanswered(Promise promise, CloudScriptResponseCode code, Func<bool> paid, Action announce) =>
        Balance.ReloadIfUnanswered(_walletManager, code, () =>
        {
            _lastSyncTime = null;
            SyncData().Always(() =>
            {
                if (!paid())
                {
                    promise.Reject(new Exception(code.ToString()));
                    return;
                }
                announce();
                promise.Resolve();
            });
        });

    private static bool IsStepClaimed(AchievementData achievement, int step) =>
        step >= 0 && step < achievement.steps.Count && achievement.steps[step].rewardClaimed;

    private void UpdateQuest(string id, QuestData data)
    {
        var index = _localData.quests.FindIndex(quest => quest.id == id);
        if (index < 0) return;
        _localData.quests[index] = data;
        RecordsChanged();
        OnQuestUpdated?.Invoke(data);
    }

    private void UpdateAchievement(string id, AchievementData data)
    {
        var index = _localData.achievements.FindIndex(achievement => achievement.id == id);
        if (index < 0) return;
        _localData.achievements[index] = data;
        RecordsChanged();
        OnAchievementUpdated?.Invoke(data);
    }
}
