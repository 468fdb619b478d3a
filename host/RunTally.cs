namespace Host;

/// The end of a run: what the player played in this run, what it holds now (balances kept from
/// earlier runs too), how long the run took in frames and game seconds, and what of it could not
/// be saved (null when everything was).
internal sealed record RunTally(int Played, int Wins, int Losses, int Coins, int Dravels, long Frames, float GameSeconds,
    string? NotSaved = null)
{
    public override string ToString() =>
        $"levels played this run: {Played}, wins: {Wins}, losses: {Losses}; balance: {Coins} coins, {Dravels} dravels" +
        (NotSaved == null ? "" : "; not saved: " + NotSaved);
}
