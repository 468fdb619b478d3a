using Backend.Local;

namespace Backend.Rewards;

/// A lottery takes maximumAttempts enrolments; the last one starts a cooldown of cooldownMinutes,
/// after which the attempts start again (without a cooldown they never come back). A condition of
/// type "instant_lottery" counts the player's enrolments in the other lotteries; a lottery stays
/// locked until its counter reaches the target (no other type is counted here). Reward chances are
/// per mille (relative weights when they add up to more); when nothing is won, a lottery that
/// gives a consolation prize pays one between its minimum and maximum.
internal sealed class InstantLotteryRules(LotteryConfig config, long now)
{
    public const string EnrolmentCondition = "instant_lottery";

    /// Each id once, in the configuration's order, its first configuration.
    public IEnumerable<InstantLotteryConfig> Lotteries =>
        (config.instantLotteries ?? []).Where(l => !string.IsNullOrEmpty(l?.id)).DistinctBy(l => l.id, StringComparer.Ordinal);

    public InstantLotteryConfig? Find(string id) => Lotteries.FirstOrDefault(l => l.id == id);

    /// Gives the attempts back once the cooldown that ended them is over.
    public InstantLotteryRecord Current(InstantLotteryRecord record, InstantLotteryConfig lottery)
    {
        if (record.attemptsMade >= lottery.maximumAttempts && lottery.cooldownMinutes > 0
            && record.unlockTimestamp != 0 && record.unlockTimestamp <= now)
            record.attemptsMade = 0;
        return record;
    }

    /// As the client shows it: a condition with a type and a target locks until the counter reaches it.
    public bool IsLocked(InstantLotteryConfig lottery, InstantLotteryRecord record) =>
        lottery.condition is { targetAmount: > 0 } condition && !string.IsNullOrEmpty(condition.type)
        && record.conditionCounter < condition.targetAmount;

    public bool IsOnCooldown(InstantLotteryRecord record) => record.unlockTimestamp > now;

    /// Unlocks kept while the clock stood ahead, brought back (UnlocksAhead); the records, with the
    /// unlock each had.
    public List<(InstantLotteryRecord Record, long Kept)> BringBackUnlocks(InstantLotteriesRecord records) => UnlocksAhead.BringBack(
        from lottery in Lotteries let record = records.lotteries.Find(r => r.id == lottery.id) where record != null
        select (record!, lottery.cooldownMinutes * 60L),
        now, r => r.unlockTimestamp, (r, unlock) => r.unlockTimestamp = unlock);

    public int Draw(InstantLotteryConfig lottery, BackendRandom random)
    {
        var rewards = (lottery.possibleRewards ?? []).Where(r => r is { chance: > 0 }).ToList();
        var roll = random.Next(0, Math.Max(1000, rewards.Sum(r => r.chance)));
        var won = 0;
        foreach (var reward in rewards)
        {
            roll -= reward.chance;
            if (roll >= 0) continue;
            won = Math.Max(reward.amount, 0);
            break;
        }
        if (won > 0) return won;
        if (!lottery.giveConsolatoryPrize) return 0;
        var low = Math.Max(lottery.minConsolatoryPrize, 0);
        var high = Math.Max(lottery.maxConsolatoryPrize, low);
        return high == int.MaxValue ? high : random.Next(low, high + 1);
    }

    public void CountEnrolment(InstantLotteryRecord record, InstantLotteryConfig lottery)
    {
        record.attemptsMade++;
        if (record.attemptsMade >= lottery.maximumAttempts && lottery.cooldownMinutes > 0)
            record.unlockTimestamp = now + lottery.cooldownMinutes * 60L;
    }

    /// Moves the enrolment counters of the other lotteries that wait for enrolments; their ids.
    public List<string> AdvanceConditions(InstantLotteriesRecord records, string enrolled)
    {
        var affected = new List<string>();
        foreach (var other in Lotteries)
        {
            if (other.id == enrolled || other.condition is not { type: EnrolmentCondition, targetAmount: > 0 } condition) continue;
            var record = records.Get(other.id);
            if (record.conditionCounter >= condition.targetAmount) continue;
            record.conditionCounter++;
            affected.Add(other.id);
        }
        return affected;
    }
}
