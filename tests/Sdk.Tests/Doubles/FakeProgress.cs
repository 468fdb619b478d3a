/*
 * Replaces progress tracking with a log of calls and fixed answers. The increment and claim
 * methods write one line of text each through Record and resolve at once; they change no progress
 * and raise no event. A test that needs a change notice calls RaiseQuest or RaiseAchievement
 * itself, independently of what was recorded.
 */
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Sdk.Tests.Doubles;

/// A progress tracker that records the calls it gets and raises its events on demand.
public sealed class FakeProgress : Module, IProgressTracker
{
    private readonly StatefulEvent<bool> _isAppLive = new(true);

    public List<string> Calls { get; } = new();

    /// <summary>
    /// The do-nothing first handler keeps the delegate non-null, so raising with no subscriber is
    /// harmless.
    /// </summary>
    public event Action<AchievementData> OnAchievementUpdated = _ => { };

    public event Action<QuestData> OnQuestUpdated = _ => { };

    public IStatefulEvent<bool> IsAppLive => _isAppLive;

    public void SetLive(bool live) => _isAppLive.SetValue(live);

    public void RaiseQuest() => OnQuestUpdated(new QuestData());

    public void RaiseAchievement() => OnAchievementUpdated(new AchievementData());

    /// <summary>
    /// The text is what tests compare with: id "a" and amount 2 are kept as "achievement a +2".
    /// </summary>
    public IPromise IncrementAchievement(string id, int amount) => Record("achievement " + id + " +" + amount);

    public IPromise IncrementQuest(string id, int amount) => Record("quest " + id + " +" + amount);

    public IPromise ClaimAchievementReward(string id) => Record("claim achievement " + id);

    public IPromise ClaimQuestReward(string id) => Record("claim quest " + id);

    /// <summary>
    /// Fixed at 2 of 5 whatever the id and however many increments were recorded.
    /// </summary>
    public (int current, int target) GetQuestProgress(string id) => (2, 5);

    public (int current, int target, int step) GetAchievementProgress(string id) => (3, 10, 1);

    public TimeSpan GetQuestCooldown(string id) => TimeSpan.FromMinutes(7);

    public IPromise<IEnumerable<(AchievementConfig config, AchievementData data)>> GetAchievements() => throw new NotSupportedException();
    public IPromise<IEnumerable<(QuestConfig config, QuestData data)>> GetQuests() => throw new NotSupportedException();
    public ProgressItemStatus GetQuestStatus(string id) => throw new NotSupportedException();
    public ProgressItemStatus GetAchievementStatus(string id) => throw new NotSupportedException();
    public void RefreshCredits() => throw new NotSupportedException();
    public bool IsAnyRewardAvailable() => throw new NotSupportedException();

    private IPromise Record(string call)
    {
        Calls.Add(call);
        return Promise.Resolved();
    }
}
