/*
 * Serves quest and achievement records from plain lists and turns claims into promises that stay
 * open until a test resolves or rejects them. A claim is logged in Claims and leaves its promise
 * in PendingClaim; the test then edits the records, raises an update event if it wants one, and
 * settles the promise.
 */
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Sdk.Tests.Screens;

/// A progress tracker over records a test sets. Claims wait until the test settles them; the
/// records change only as the test changes them.
internal sealed class TrackerDouble : StubModule, IProgressTracker
{
    public List<(QuestConfig config, QuestData data)> Quests { get; } = new();

    public List<(AchievementConfig config, AchievementData data)> Achievements { get; } = new();

    public List<string> Claims { get; } = new();

    /// <summary>
    /// Null until the first claim. A further claim replaces it, so a test must settle or keep the
    /// earlier promise beforehand.
    /// </summary>
    public Promise? PendingClaim { get; private set; }

    public int Refreshes { get; private set; }

    /// <summary>
    /// The empty handler lets the event be raised with no subscriber.
    /// </summary>
    public event Action<AchievementData> OnAchievementUpdated = _ => { };

    public event Action<QuestData> OnQuestUpdated = _ => { };

    public IStatefulEvent<bool> IsAppLive { get; } = new StatefulEvent<bool>(true);

    /// <summary>
    /// The record passed is blank, so listeners must read the lists to learn what changed.
    /// </summary>
    public void RaiseQuest() => OnQuestUpdated(new QuestData());

    public void RaiseAchievement() => OnAchievementUpdated(new AchievementData());

    public IPromise<IEnumerable<(AchievementConfig config, AchievementData data)>> GetAchievements() =>
        Promise<IEnumerable<(AchievementConfig config, AchievementData data)>>.Resolved(Achievements.ToList());

    /// <summary>
    /// Resolved at once with a copy of the list: quests added later need another call, while edits
    /// to a listed record show through, as the objects are shared.
    /// </summary>
    public IPromise<IEnumerable<(QuestConfig config, QuestData data)>> GetQuests() =>
        Promise<IEnumerable<(QuestConfig config, QuestData data)>>.Resolved(Quests.ToList());

    public IPromise ClaimQuestReward(string id) => Claim("quest " + id);

    public IPromise ClaimAchievementReward(string id) => Claim("achievement " + id);

    public void RefreshCredits() => Refreshes++;

    public bool IsAnyRewardAvailable() =>
        Quests.Any(pair => pair.data.GetStatus(pair.config) == ProgressItemStatus.Completed)
        || Achievements.Any(pair => pair.data.GetStatus(pair.config) == ProgressItemStatus.Completed);

    /// <summary>
    /// A call to one of these fails the test loudly instead of returning a made-up value.
    /// </summary>
    public IPromise IncrementAchievement(string id, int amount) => throw new NotSupportedException();
    public IPromise IncrementQuest(string id, int amount) => throw new NotSupportedException();
    public ProgressItemStatus GetQuestStatus(string id) => throw new NotSupportedException();
    public TimeSpan GetQuestCooldown(string id) => throw new NotSupportedException();
    public ProgressItemStatus GetAchievementStatus(string id) => throw new NotSupportedException();
    public (int current, int target) GetQuestProgress(string id) => throw new NotSupportedException();
    public (int current, int target, int step) GetAchievementProgress(string id) => throw new NotSupportedException();

    private IPromise Claim(string call)
    {
        Claims.Add(call);
        PendingClaim = Promise.Create();
        return PendingClaim;
    }
}
