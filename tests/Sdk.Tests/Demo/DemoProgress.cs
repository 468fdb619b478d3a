/*
 * Stands in for the progress tracker when the demo screen is tested: increments go through one
 * helper that logs a line and returns a promise, settled at once or held until released. The claim
 * and query operations throw, so a test that reaches one unexpectedly fails.
 */
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Sdk.Tests.Demo;

/// A progress tracker that records increments; while Hold is set they wait for Release.
public sealed class DemoProgress : Module, IProgressTracker
{
    /// <summary>
    /// Promises handed out while Hold was set and not yet resolved, in call order.
    /// </summary>
    private readonly List<Promise> _held = new();

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Read at the moment of each increment; clearing it does not settle promises already held.
    /// </summary>
    public bool Hold { get; set; }

    public IStatefulEvent<bool> IsAppLive { get; } = new StatefulEvent<bool>(true);

    /// <summary>
    /// Empty accessors accept subscribers and drop them, so no update is ever raised.
    /// </summary>
    public event Action<AchievementData> OnAchievementUpdated { add { } remove { } }

    public event Action<QuestData> OnQuestUpdated { add { } remove { } }

    public IPromise IncrementAchievement(string id, int amount) => Record("achievement " + id + " +" + amount);

    public IPromise IncrementQuest(string id, int amount) => Record("quest " + id + " +" + amount);

    /// <summary>
    /// Leaves Hold as it is, so increments made afterwards still wait for another Release.
    /// </summary>
    public void Release()
    {
        foreach (var promise in _held) promise.Resolve();
        _held.Clear();
    }

    public IPromise<IEnumerable<(AchievementConfig config, AchievementData data)>> GetAchievements() => throw new NotSupportedException();
    public IPromise<IEnumerable<(QuestConfig config, QuestData data)>> GetQuests() => throw new NotSupportedException();
    public IPromise ClaimAchievementReward(string id) => throw new NotSupportedException();
    public IPromise ClaimQuestReward(string id) => throw new NotSupportedException();
    public ProgressItemStatus GetQuestStatus(string id) => throw new NotSupportedException();
    public TimeSpan GetQuestCooldown(string id) => throw new NotSupportedException();
    public ProgressItemStatus GetAchievementStatus(string id) => throw new NotSupportedException();
    public void RefreshCredits() => throw new NotSupportedException();
    public (int current, int target) GetQuestProgress(string id) => throw new NotSupportedException();
    public (int current, int target, int step) GetAchievementProgress(string id) => throw new NotSupportedException();
    public bool IsAnyRewardAvailable() => false;

    /// <summary>
    /// The call is logged before Hold is looked at, so a test can count an increment that is still
    /// pending. An entry reads like "quest test_quest +1".
    /// </summary>
    private IPromise Record(string call)
    {
        Calls.Add(call);
        if (!Hold) return Promise.Resolved();
        var promise = Promise.Create();
        _held.Add(promise);
        return promise;
    }
}
