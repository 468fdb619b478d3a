/*
 * Checks the order of the callbacks that behaviours get as nodes are built, switched on and off,
 * stepped and destroyed. The probes write their callbacks as lines into the static Recorder, and a
 * test compares the list with the exact one it expects, so a missing, extra or swapped call fails.
 * xUnit makes a new instance, and with it a new WorldRig, for each test and disposes it
 * afterwards. The collection keeps tests that share static state from running side by side.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly WorldRig _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class DisabledProbe : Probe
    {
        /// <summary>
        /// Switched off while still being constructed, so adding it gives a created event but no
        /// enabled event.
        /// </summary>
        public DisabledProbe() => Enabled = false;
    }

    private sealed class SceneProbe : Probe
    {
        protected override void OnCreated() => Recorder.Add($"{Name} created, B exists: {Node.Find("B") != null}");
    }

    [Fact]
    public void CreatedRunsInsideAddComponentAlsoWhenDisabled_AndWaitsForAnInactiveNode()
    {
        var active = new Node("A");
        var inactive = new Node("I");
        inactive.SetActive(false);

        Recorder.Add("add P");
        active.AddComponent<Probe>();
        Recorder.Add("add D");
        active.AddComponent<DisabledProbe>();
        Recorder.Add("add on inactive");
        inactive.AddComponent<Probe>();
        Recorder.Add("activate");
        inactive.SetActive(true);

        Assert.Equal(
            ["add P", "A created", "A enabled", "add D", "A created", "add on inactive", "activate", "I created", "I enabled"],
            Recorder.Events);
    }

    [Fact]
    public void SceneBuildRunsEveryCreatedAndEnabledBeforeAnyStart()
    {
        // B is built after A, yet A's created callback already finds it: inside a scene build the
        // callbacks wait until the builder has returned.
        _t.World.Scenes.Register(1, "Level", () =>
        {
            new Node("A").AddComponent<SceneProbe>();
            new Node("B").AddComponent<Probe>();
        });
        _t.World.Scenes.Load(1);
        _t.Steps(2);

        Assert.Equal(
            ["A created, B exists: True", "A enabled", "B created", "B enabled", "A start", "B start"],
            Recorder.Events);
    }

    [Fact]
    public void StartComesBeforeTheFirstFrameCallback()
    {
        new Node("P").AddComponent<FrameProbe>();
        _t.Steps(2);

        // Frame 1 has a fixed step due, but the behaviour has not started yet.
        Assert.Equal(
            ["P created", "P enabled", "P start", "P frame", "P late", "P fixed", "P frame", "P late"],
            Recorder.Events);
    }

    [Fact]
    public void EnabledIsNeverRaisedTwiceInARow()
    {
        var parent = new Node("Parent");
        var node = new Node("P");
        node.Transform.SetParent(parent.Transform);
        var probe = node.AddComponent<Probe>();

        // An event comes only when the combined state (own flag, node and parent all on) flips.
        // Disabled comes from the node going off, the parent going off and the last flag change;
        // the calls in between, such as switching on a node whose probe is off, change nothing.
        probe.Enabled = true;
        node.SetActive(false);
        probe.Enabled = false;
        node.SetActive(true);
        probe.Enabled = true;
        parent.SetActive(false);
        node.SetActive(false);
        parent.SetActive(true);
        node.SetActive(true);
        node.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;

        Assert.Equal(
            ["P created", "P enabled", "P disabled", "P enabled", "P disabled", "P enabled", "P disabled", "P enabled"],
            Recorder.Events);
    }

    [Fact]
    public void DestroyDisablesEveryBehaviourOfTheTreeBeforeDestroyingAny()
    {
        var parent = new Node("Parent");
        parent.AddComponent<Probe>();
        var child = new Node("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        var lone = new Node("Lone").AddComponent<Probe>();
        _t.Steps(1);
        // Drops the created, enabled and start lines, so that only the teardown is compared.
        Recorder.Events.Clear();

        EngineObject.Destroy(lone);
        EngineObject.Destroy(parent);
        _t.Steps(1);

        Assert.Equal(
            ["Lone disabled", "Lone destroyed", "Parent disabled", "Child disabled", "Parent destroyed", "Child destroyed"],
            Recorder.Events);
    }

    [Fact]
    public void ADestroyedObjectComparesEqualToNull_FromTheEndOfTheStep()
    {
        var node = new Node("N");
        var probe = node.AddComponent<Probe>();
        EngineObject held = node;

        EngineObject.Destroy(node);
        // Destroy only marks the node; until the step ends it still counts as alive.
        Assert.True(node != null && probe && node.Equals(held));

        _t.Steps(1);
        Assert.True(node == null);
        Assert.True(probe == null);
        Assert.False(held);
        // The reference itself is still there, so Equals can be called on it and answers for the
        // destroyed state.
        Assert.True(held.Equals(null));
        Assert.True(_t.World.Scenes.ActiveScene.RootCount == 0);
    }
}
