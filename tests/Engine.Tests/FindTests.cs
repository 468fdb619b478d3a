/*
 * Checks the look-ups of nodes by name and tag and of components by type. Scene builds one small
 * tree whose names and tags overlap, so that a wrong search order or a hidden node that is not
 * skipped changes the result. The rig supplies the world, and disposing it ends that world after
 * each test.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class FindTests : IDisposable
{
    private readonly WorldRig _t = new();

    public void Dispose() => _t.Dispose();

    // Loaded scene first (pre-order), the persistent scene last; inactive nodes are not found.
    private (Probe First, Probe Nested, Probe Kept) Scene()
    {
        // Created first although it must be found last, so the order of creation cannot pass for
        // the order of search.
        var kept = new Node("twin").AddComponent<Probe>();
        kept.Tag = "marked";
        EngineObject.KeepAcrossScenes(kept.Node);
        var root = new Node("root");
        var first = new Node("twin").AddComponent<Probe>();
        first.Transform.SetParent(root.Transform);
        var hidden = new Node("hidden");
        hidden.Transform.SetParent(root.Transform);
        // Shares its tag with the kept node: a search by tag that did not skip inactive nodes
        // would meet this one first.
        hidden.AddComponent<Probe>().Tag = "marked";
        hidden.SetActive(false);
        var nested = new Node("nested").AddComponent<Probe>();
        nested.Transform.SetParent(first.Transform);
        return (first, nested, kept);
    }

    [Fact]
    public void LookUpsGoThroughTheLoadedScenesThenThePersistentOne_SkippingInactiveNodes()
    {
        var (first, nested, kept) = Scene();
        // The list starts out holding an element. FindAll has to clear it, or "first" would appear
        // twice.
        var found = new List<Probe> { first };

        EngineObject.FindAll(found);

        Assert.Same(first.Node, Node.Find("twin"));
        Assert.Same(kept.Node, Node.FindWithTag("marked"));
        Assert.Null(Node.Find("hidden"));
        Assert.Equal([first, nested, kept], found);
        Assert.Equal(found, EngineObject.FindAll<Probe>());
    }

    [Fact]
    public void RepeatedLookUpsAllocateNothing()
    {
        Scene();
        var found = new List<Probe>();
        // These first calls let the list grow to its needed size and any one-time work happen
        // before the measurement; the loop reuses the same list.
        EngineObject.FindAll(found);
        Node.Find("nested");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Node.Find("nested");
            Node.FindWithTag("marked");
            EngineObject.FindAll(found);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
