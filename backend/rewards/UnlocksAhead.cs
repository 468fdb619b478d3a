namespace Backend.Rewards;

/// A cooldown starts at most one cooldown from now, so a stored unlock further ahead was kept while
/// the clock stood ahead: it comes back to the latest the rules allow (none without a cooldown).
/// Quests count their cooldowns in hours and instant lotteries in minutes; here they are seconds.
internal static class UnlocksAhead
{
    /// The items whose unlock was brought back, each with the unlock it had.
    public static List<(T Item, long Kept)> BringBack<T>(IEnumerable<(T Item, long Cooldown)> items, long now,
        Func<T, long> unlockOf, Action<T, long> setUnlock)
    {
        var brought = new List<(T, long)>();
        foreach (var (item, cooldown) in items)
        {
            var unlock = unlockOf(item);
            var latest = Math.Max(cooldown, 0);
            if (unlock <= now + latest) continue;
            brought.Add((item, unlock));
            setUnlock(item, latest > 0 ? now + latest : 0);
        }
        return brought;
    }
}
