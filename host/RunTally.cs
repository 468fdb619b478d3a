namespace Host;

/// The end of a run: what the player played and holds, and how long it took in frames and
/// game seconds.
internal sealed record RunTally(int Played, int Wins, int Losses, int Coins, int Dravels, long Frames, float GameSeconds)
{
    public override string ToString() =>
        $"levels played: {Played}, wins: {Wins}, losses: {Losses}, coins: {Coins}, dravels: {Dravels}";
}
