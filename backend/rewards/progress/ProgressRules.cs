namespace Backend.Rewards;

/// How the server takes a client's progress records: by the title's configuration, with the
/// server's own members (claims, completions, cooldowns, the achievement's current step) never
/// taken from the client. The client counts progress; everything else is the server's.
/// - only configured ids are taken; the first configuration and the first record of an id count;
/// - progress never goes below the server's copy and never above the target (for an achievement,
///   each step's), and a step starts at its startAmount;
/// - a quest takes progress only once started (started automatically, or unlocked by a claimed
///   quest that lists it), only while it is Active and only for the round the server is in (same
///   completedTimesAmount), so a stale device cannot refill a claimed or cooling quest;
/// - an achievement's current step is the first one not claimed; with overshoot, progress past a
///   full step goes on into the next ones as far as the client counted it, while the full step
///   stays current, and claimable, until it is claimed.
internal sealed class ProgressRules
{
    private readonly Dictionary<string, QuestConfig> _quests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AchievementConfig> _achievements = new(StringComparer.Ordinal);
    private readonly long _now;

    public ProgressRules(ProgressTrackerConfig config, long now)
    {
        foreach (var quest in config.quests ?? [])
            if (!string.IsNullOrEmpty(quest?.id)) _quests.TryAdd(quest.id, quest);
        foreach (var achievement in config.achievements ?? [])
            if (!string.IsNullOrEmpty(achievement?.id)) _achievements.TryAdd(achievement.id, achievement);
        _now = now;
    }

    public QuestConfig? Quest(string? id) => id != null && _quests.TryGetValue(id, out var config) ? config : null;

    /// An achievement without steps counts as unknown: it has nothing to reach or pay.
    public AchievementConfig? Achievement(string? id) =>
        id != null && _achievements.TryGetValue(id, out var config) && config.steps is { Count: > 0 } ? config : null;

    public ProgressItemStatus Status(QuestData quest)
    {
        if (Quest(quest.id) is not { } config) return ProgressItemStatus.Obsolete;
        if (quest.rewardClaimed && !config.repeatable) return ProgressItemStatus.Rewarded;
        if (quest.unlockTimestamp != 0 && quest.unlockTimestamp >= _now) return ProgressItemStatus.OnCooldown;
        return quest.progress >= config.targetAmount ? ProgressItemStatus.Completed : ProgressItemStatus.Active;
    }

    public ProgressItemStatus Status(AchievementData achievement)
    {
        if (Achievement(achievement.id) is not { } config) return ProgressItemStatus.Obsolete;
        var index = achievement.currentStep;
        if (index < 0 || index >= config.steps.Count || index >= achievement.steps.Count) return ProgressItemStatus.Rewarded;
        var step = achievement.steps[index];
        if (step.rewardClaimed) return ProgressItemStatus.Rewarded;
        return step.progress >= config.steps[index].targetAmount ? ProgressItemStatus.Completed : ProgressItemStatus.Active;
    }

    /// The upload's records in the upload's order, then the server's records it did not name.
    public List<QuestData> MergeQuests(List<QuestData> server, IEnumerable<QuestData?> sent)
    {
        var result = new List<QuestData>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var quest in sent)
        {
            if (quest == null || Quest(quest.id) == null || !taken.Add(quest.id)) continue;
            result.Add(Merge(server.Find(q => q.id == quest.id), quest, IsStarted(quest.id, server)));
        }
        foreach (var quest in server)
            if (taken.Add(quest.id)) result.Add(quest);
        return result;
    }

    public List<AchievementData> MergeAchievements(List<AchievementData> server, IEnumerable<AchievementData?> sent)
    {
        var result = new List<AchievementData>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var achievement in sent)
        {
            if (achievement == null || Achievement(achievement.id) == null || !taken.Add(achievement.id)) continue;
            result.Add(Merge(server.Find(a => a.id == achievement.id), achievement));
        }
        foreach (var achievement in server)
            if (taken.Add(achievement.id)) result.Add(achievement);
        return result;
    }

    /// Started automatically, or unlocked by a quest of the server's copy that was claimed.
    public bool IsStarted(string id, List<QuestData> server)
    {
        if (Quest(id) is not { } config) return false;
        if (config.autoStart) return true;
        foreach (var prerequisite in _quests.Values)
        {
            if (prerequisite.questsToUnlock?.Contains(id) != true) continue;
            if (server.Find(q => q.id == prerequisite.id) is { completedTimesAmount: > 0 }) return true;
        }
        return false;
    }

    /// One record merged where it stands (or appended); the merged record, null for an unknown id.
    public QuestData? MergeOne(List<QuestData> server, QuestData sent)
    {
        if (Quest(sent.id) == null) return null;
        var index = server.FindIndex(q => q.id == sent.id);
        var merged = Merge(index >= 0 ? server[index] : null, sent, IsStarted(sent.id, server));
        if (index >= 0) server[index] = merged;
        else server.Add(merged);
        return merged;
    }

    public AchievementData? MergeOne(List<AchievementData> server, AchievementData sent)
    {
        if (Achievement(sent.id) == null) return null;
        var index = server.FindIndex(a => a.id == sent.id);
        var merged = Merge(index >= 0 ? server[index] : null, sent);
        if (index >= 0) server[index] = merged;
        else server.Add(merged);
        return merged;
    }

    public int Reward(QuestData quest) => Math.Max(Quest(quest.id)!.reward, 0);

    public int Reward(AchievementData achievement) => Math.Max(Achievement(achievement.id)!.steps[achievement.currentStep].reward, 0);

    /// Unlocks kept while the clock stood ahead, brought back (UnlocksAhead); the quests, with the
    /// unlock each had.
    public List<(QuestData Quest, long Kept)> BringBackUnlocks(List<QuestData> quests) => UnlocksAhead.BringBack(
        from quest in quests let config = Quest(quest.id) where config != null select (quest, config.cooldownHours * 3600L),
        _now, q => q.unlockTimestamp, (q, unlock) => q.unlockTimestamp = unlock);

    /// After a paid claim: a repeatable quest starts a new round after its cooldown; a one-off
    /// quest stays rewarded. The quests it unlocks get their records.
    public void MarkRewarded(List<QuestData> quests, QuestData quest)
    {
        var config = Quest(quest.id)!;
        quest.completedTimesAmount++;
        if (config.repeatable)
        {
            quest.progress = 0;
            quest.rewardClaimed = false;
            quest.unlockTimestamp = config.cooldownHours > 0 ? _now + config.cooldownHours * 3600L : 0;
        }
        else
        {
            quest.rewardClaimed = true;
        }
        foreach (var id in config.questsToUnlock ?? [])
            if (Quest(id) != null && !quests.Exists(q => q.id == id)) quests.Add(new QuestData { id = id! });
    }

    /// After a paid claim: the step is rewarded and the next one, if any, begins.
    public void MarkRewarded(AchievementData achievement)
    {
        var config = Achievement(achievement.id)!;
        achievement.steps[achievement.currentStep].rewardClaimed = true;
        if (achievement.currentStep >= config.steps.Count - 1) return;
        achievement.currentStep++;
        AddMissingSteps(achievement, config);
    }

    /// The client's measure: every achievement step counts progress + 1 (+1 more once claimed),
    /// every configured quest progress + completions × target + 10; a wrapping 32-bit sum.
    public int Total(ProgressData data)
    {
        var total = 0;
        unchecked
        {
            foreach (var achievement in data.achievements)
            foreach (var step in achievement.steps)
                total += step.progress + 1 + (step.rewardClaimed ? 1 : 0);
            foreach (var quest in data.quests)
                if (Quest(quest.id) is { } config) total += quest.progress + quest.completedTimesAmount * config.targetAmount + 10;
        }
        return total;
    }

    /// A quest not started yet keeps a record without progress, as the client's fresh one is.
    private QuestData Merge(QuestData? server, QuestData sent, bool started)
    {
        var config = Quest(sent.id)!;
        var result = server?.Copy() ?? new QuestData { id = config.id };
        if (started && sent.completedTimesAmount == result.completedTimesAmount && Status(result) == ProgressItemStatus.Active)
            result.progress = Math.Max(result.progress, Math.Clamp(sent.progress, 0, Math.Max(config.targetAmount, 0)));
        return result;
    }

    private AchievementData Merge(AchievementData? server, AchievementData sent)
    {
        var config = Achievement(sent.id)!;
        var result = server?.Copy() ?? new AchievementData { id = config.id };
        RewindToUnclaimed(result);
        if (result.currentStep < 0 || result.currentStep >= config.steps.Count) return result;
        AddMissingSteps(result, config);
        var sentSteps = sent.steps ?? [];
        for (var index = result.currentStep; ; index++)
        {
            var step = result.steps[index];
            var configured = config.steps[index];
            if (!step.rewardClaimed && index < sentSteps.Count && sentSteps[index] is { } sentStep)
                step.progress = Math.Max(step.progress, Math.Min(Math.Max(sentStep.progress, configured.startAmount), configured.targetAmount));
            if (!config.allowOvershoot || index + 1 >= config.steps.Count || index + 1 >= sentSteps.Count
                || step.progress < configured.targetAmount) break;
            if (result.steps.Count == index + 1) result.steps.Add(new AchievementData.Step { progress = config.steps[index + 1].startAmount });
        }
        return result;
    }

    // Copies kept before a full step stayed current may have moved past it unclaimed: it is current again.
    private static void RewindToUnclaimed(AchievementData achievement)
    {
        var limit = Math.Min(achievement.currentStep, achievement.steps.Count);
        for (var index = 0; index < limit; index++)
        {
            if (achievement.steps[index].rewardClaimed) continue;
            achievement.currentStep = index;
            return;
        }
    }

    private static void AddMissingSteps(AchievementData achievement, AchievementConfig config)
    {
        while (achievement.steps.Count <= achievement.currentStep)
            achievement.steps.Add(new AchievementData.Step { progress = config.steps[achievement.steps.Count].startAmount });
    }
}
