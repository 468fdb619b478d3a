/*
 * Checks what EngineObject.Instantiate copies from a template, what it shares and what it leaves
 * at its initial value. MakeTemplate builds a small tree whose Holder component refers to nodes
 * inside the tree and one outside it, and the tests compare the copy with the pieces it returns.
 * WorldRig supplies the world that receives the copies, and Recorder, static and shared between
 * tests, shows which lifecycle callbacks ran. The last test covers FieldCopier's decision on which
 * struct types hold references.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class InstantiateTests : IDisposable
{
    private readonly WorldRig _t = new();

    public void Dispose() => _t.Dispose();

    [Serializable]
    public sealed class Settings
    {
        public int count;
        public Node? target;
    }

    /// <summary>
    /// Carries one field for each copying rule: references into and out of the tree, a list, an
    /// array, a nested record, a plain struct and an event, followed by members that are skipped
    /// unless marked as serialized.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Node? child;
        public Marker? childMarker;
        public Node? outside;
        public List<Node?> list = new();
        public Node?[] array = [];
        public Settings settings = new();
        public Vector3 offset;
        public EngineEvent clicked = new();

        [NonSerialized] public int runtimeCount = 5;
        /// <summary>
        /// Private, but marked, so its value travels to the copy, unlike that of _plain below.
        /// </summary>
        [Serialized] private int _kept;
        private int _plain = 1;

        public int Kept => _kept;
        public int Plain => _plain;
        public string Property { get; set; } = "initial";

        public void Set(int kept, int plain)
        {
            _kept = kept;
            _plain = plain;
        }
    }

    public sealed class Marker : Behaviour
    {
        public int clicks;

        public void OnClicked() => clicks++;
    }

    private (Node Template, Holder Holder, Marker ChildMarker, Node Outside) MakeTemplate()
    {
        var outside = new Node("Outside");
        Holder holder = null!;
        Marker marker = null!;
        var template = Templates.Build("Window", root =>
        {
            // The locals are filled inside the callback, so they are usable only once Build has
            // returned.
            holder = root.AddComponent<Holder>();
            var child = new Node("Child");
            child.Transform.SetParent(root.Transform);
            marker = child.AddComponent<Marker>();
            holder.child = child;
            holder.childMarker = marker;
            holder.outside = outside;
            holder.list = [child, outside, null];
            holder.array = [root, child];
            holder.settings = new Settings { count = 3, target = child };
            holder.offset = new Vector3(1f, 2f, 3f);
            // These values all differ from the initialisers, so a copied field can be told from a
            // fresh one.
            holder.runtimeCount = 9;
            holder.Set(kept: 7, plain: 8);
            holder.Property = "changed";
        });
        return (template, holder, marker, outside);
    }

    [Fact]
    public void ReferencesInsideTheTemplatePointToTheCopies_OutsideOnesAreKept()
    {
        var (template, holder, marker, outside) = MakeTemplate();

        // Passing a component copies the whole node tree around it and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(holder);

        var copyRoot = copy.Node;
        var copyChild = copyRoot.Transform.GetChild(0).Node;
        Assert.NotSame(holder, copy);
        Assert.Same(copyChild, copy.child);
        Assert.Same(copyChild.GetComponent<Marker>(), copy.childMarker);
        Assert.NotSame(marker, copy.childMarker);
        Assert.Same(outside, copy.outside);
        // References are remapped per element: the child becomes the copied child, the outside
        // node stays the same object, and null keeps its place.
        Assert.Equal([copyChild, outside, null], copy.list);
        Assert.NotSame(holder.list, copy.list);
        Assert.Equal([copyRoot, copyChild], copy.array);
        // A serializable class is duplicated rather than shared, and the reference inside it is
        // remapped too.
        Assert.NotSame(holder.settings, copy.settings);
        Assert.Equal(3, copy.settings.count);
        Assert.Same(copyChild, copy.settings.target);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.offset);
        // The original child must still hang under the template; copying must not move or rewire
        // the source.
        Assert.Same(template, holder.child!.Transform.Parent!.Node);
    }

    [Fact]
    public void RunTimeFieldsStartFresh_SerializedOnesAreCopied()
    {
        var (_, holder, _, _) = MakeTemplate();

        var copy = EngineObject.Instantiate(holder);

        // The template holds 9, 7, 8 and "changed". Only the marked _kept arrives as 7; the others
        // show their initialisers, 5, 1 and "initial".
        Assert.Equal((5, 7, 1, "initial"), (copy.runtimeCount, copy.Kept, copy.Plain, copy.Property));
    }

    [Fact]
    public void AuthoredListenersAreRemappedIntoTheCopy_RunTimeListenersAreNot()
    {
        var (_, holder, marker, _) = MakeTemplate();
        var runTimeCalls = 0;
        // An authored listener is stored as a target and a method name, which lets the target be
        // swapped for its counterpart in the copy. A delegate added at run time is not carried
        // over.
        holder.clicked.AddAuthoredListener(marker, nameof(Marker.OnClicked));
        holder.clicked.AddListener(() => runTimeCalls++);

        var copy = EngineObject.Instantiate(holder);
        copy.clicked.Invoke();

        // The click lands on the copied marker alone, so copy and template do not react to each
        // other's events.
        Assert.Equal(1, copy.childMarker!.clicks);
        Assert.Equal(0, marker.clicks);
        Assert.Equal(0, runTimeCalls);
        Assert.Same(copy.childMarker, copy.clicked.GetAuthoredListener(0).Target);
    }

    [Fact]
    public void TheCopyIsNamedCloneKeepsActiveFlagsAndIsCreatedOnlyWhenActive()
    {
        var template = Templates.Build("Panel", root =>
        {
            root.AddComponent<Probe>();
            var child = new Node("Inner");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Probe>();
            child.SetActive(false);
        });
        // Building a template logs no callbacks although its probes are attached, so the events
        // checked below all come from the copy.
        Assert.Empty(Recorder.Events);

        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Panel (Clone)", copy.Name);
        Assert.Equal("Inner", copy.Transform.GetChild(0).Node.Name);
        Assert.False(copy.Transform.GetChild(0).Node.ActiveSelf);
        Assert.Same(_t.World.Scenes.ActiveScene, copy.Scene);
        // Only the root logs: the inner node keeps its inactive flag, so its probe is neither
        // created nor enabled.
        Assert.Equal(["Panel (Clone) created", "Panel (Clone) enabled"], Recorder.Events);
    }
    /// <summary>
    /// Holds a number, an enum and a nullable number, none of which is a reference; Nested and
    /// Deeper then bury a list one and two levels down.
    /// </summary>
    public struct Plain
    {
        public int count;
        public Alignment alignment;
        public int? limit;
    }

    public struct Nested
    {
        public Plain plain;
        public List<int> values;
    }

    public struct Deeper
    {
        public Nested nested;
    }

    public struct Interfaced
    {
        /// <summary>
        /// An interface-typed field is a reference even if a struct is assigned to it, since the
        /// struct gets boxed.
        /// </summary>
        public IDisposable? owner;
    }

    /// Which struct fields are copied deep hangs on whether the struct holds references: read from
    /// its fields, it agrees with the runtime's own answer.
    [Theory]
    [InlineData(typeof(Vector3))]
    [InlineData(typeof(Color))]
    [InlineData(typeof(Quaternion))]
    [InlineData(typeof(Plain))]
    [InlineData(typeof(Nested))]
    [InlineData(typeof(Deeper))]
    [InlineData(typeof(Interfaced))]
    [InlineData(typeof(KeyValuePair<int, string>))]
    [InlineData(typeof(ValueTuple<int, Node>))]
    [InlineData(typeof(DateTime))]
    [InlineData(typeof(decimal))]
    [InlineData(typeof(Guid))]
    [InlineData(typeof(ArraySegment<byte>))]
    public void A_struct_holds_references_as_the_runtime_counts_them(Type type)
    {
        // The runtime's check is a generic method and the type is known only at run time, so it
        // has to be closed over that type and invoked through reflection.
        var runtime = (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!;

        Assert.Equal(runtime, FieldCopier.ContainsReferences(type));
    }
}
