using Engine;
using Ulvenca.Core.Pooling;

namespace Ulvenca.Core;

/// One row of a leaderboard; rows come from a pool and give their avatar texture back when they leave it.
public sealed class LeaderboardPlayerEntry : BasePooled
{
    /// 1-based rank.
    public long Position { get; set; }

    public string DisplayName { get; set; } = "";

    public BigNumber Score { get; set; }

    public IPromise<Texture2D>? Avatar { get; set; }

    public Sprite? ValueIcon { get; set; }

    /// A download still running destroys its texture when it arrives.
    public override void Dispose()
    {
        var avatar = Avatar;
        if (avatar == null) return;
        Avatar = null;
        avatar.Done(texture => EngineObject.Destroy(texture));
    }

    protected override void OnReturnedToPool() => Dispose();
}
