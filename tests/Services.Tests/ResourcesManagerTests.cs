/*
 * Checks the resources manager against assets registered in the world's resource table. The
 * constructor puts two sprites and one text asset under the same Icons folder, and the tests load
 * them by folder or by path, through the direct and the promise forms.
 */
using Engine;
using Ulvenca.Core;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ResourcesManagerTests : IDisposable
{
    private readonly ServicesRig _fixture = new();
    private readonly Ulvenca.ResourcesManager.ResourcesManager _resources = new();

    public ResourcesManagerTests()
    {
        _fixture.World.Resources.Register("Icons/a", new Sprite("a"));
        _fixture.World.Resources.Register("Icons/b", new Sprite("b"));
        // Shares the folder with the sprites, so a sprite load that ignored the type would return
        // three assets instead of two.
        _fixture.World.Resources.Register("Icons/text", new TextAsset("not a sprite"));
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void LoadAll_replaces_what_the_list_held()
    {
        // Both lists start with an old entry: appending would leave three items, replacing leaves
        // two.
        var sprites = new List<Sprite> { new("old") };
        var assets = new List<object> { "old" };

        _resources.LoadAll("Icons", sprites);
        _resources.LoadAll<Sprite>("Icons", assets);

        Assert.Equal(["a", "b"], sprites.Select(s => s.Name));
        Assert.Equal(2, assets.Count);
    }

    [Fact]
    public void The_promise_forms_are_settled_before_they_return_and_a_missing_asset_resolves_empty()
    {
        var found = _resources.LoadAsync<Sprite>("Icons/a");
        var missing = _resources.LoadAsync<Sprite>("Icons/none");
        IEnumerable<Sprite>? all = null;
        // The callback runs inside Done because the promise is already settled; no frame is
        // stepped before the result is used.
        _resources.LoadAllAsync<Sprite>("Icons").Done(sprites => all = sprites);

        Assert.Equal(PromiseState.Resolved, found.CurrentState);
        Assert.Equal(PromiseState.Resolved, missing.CurrentState);
        // Starts as a real sprite, so the null below proves that the callback ran and was handed
        // null.
        Sprite? value = new("placeholder");
        missing.Done(s => value = s);
        Assert.Null(value);
        Assert.Equal(2, all!.Count());
        Assert.True(_resources.Exists<Sprite>("Icons/a"));
        // The asset exists at this path but is no sprite, so the typed check is false while the
        // untyped load finds it.
        Assert.False(_resources.Exists<Sprite>("Icons/text"));
        Assert.IsType<TextAsset>(_resources.Load("Icons/text"));
    }
}
