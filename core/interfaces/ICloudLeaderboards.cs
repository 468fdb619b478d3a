namespace Ulvenca.Core;

public interface ICloudLeaderboards : IModule
{
    /// Empty while not logged in.
    IEnumerable<ILeaderboard> GetLeaderboards();

    IPromise ForcePostAllScores();
}
