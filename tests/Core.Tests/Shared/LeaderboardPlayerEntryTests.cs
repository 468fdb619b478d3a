/*
 * Checks that an entry returned to its pool while its avatar is still loading lets go of the
 * download and destroys the texture that arrives later.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace Core.Tests.Shared;

[Collection(StaticStateCollection.Name)]
public sealed class LeaderboardPlayerEntryTests
{
    public LeaderboardPlayerEntryTests() => StaticState.Reset(collect: true);

    [Fact]
    public void Returning_an_entry_to_its_pool_drops_its_avatar_and_destroys_the_texture_once_it_arrives()
    {
        var pool = new SimplePool<LeaderboardPlayerEntry>(() => new LeaderboardPlayerEntry());
        var entry = pool.Take();
        var download = Promise<Texture2D>.Create();
        entry.Avatar = download;
        var texture = new Texture2D(4, 4);

        entry.ReturnToPool();
        Assert.Null(entry.Avatar);
        Assert.True(texture != null);

        download.Resolve(texture);
        // The variable is not reassigned, so this holds only because Texture2D's own equality
        // treats a destroyed texture as null.
        Assert.True(texture == null);
    }
}
