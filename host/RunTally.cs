namespace Host;

/// The end of a run: what the player played and holds, how long it took in frames and game
/// seconds, and what of it could not be saved (null when everything was).
internal sealed record RunTally(int Played, int Wins, int Losses, int Coins, int Dravels, long Frames, float GameSeconds,
    string? NotSaved = null)
{
    public override string ToString() =>
        $"levels played: {Played}, wins: {Wins}, losses: {Losses}, coins: {Coins}, dravels: {Dravels}" +
        (NotSaved == null ? "" : "; not saved: " + NotSaved);
}
