namespace Engine;

/// Base of everything the engine owns: nodes, components and assets. A destroyed object
/// compares equal to null through the overloaded operators and the truth test.
public abstract class EngineObject : IRecordReference
{
    private static int _lastInstanceId;

    private readonly int _instanceId = Interlocked.Increment(ref _lastInstanceId);
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    internal bool IsDestroyed { get; set; }

    /// Set once a destruction has been asked for, so a second request is a no-op.
    internal bool DestroyRequested { get; set; }

    public int GetInstanceId() => _instanceId;

    private static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// True for a live engine object, or any other non-null value; false for null and for a
    /// destroyed engine object seen through an interface or object reference.
    public static bool IsPresent(object? value) => value is EngineObject engineObject ? IsAlive(engineObject) : value != null;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// Carries out the destruction; nodes and components override it to run their callbacks.
    internal virtual void DestroyNow() => IsDestroyed = true;

    /// Destroys the object at the end of the current frame step (outside a step: at the end of the next one).
    /// Without a world, assets are destroyed at once.
    public static void Destroy(EngineObject? obj)
    {
        if (!obj) return;
        var world = World.Current;
        if (world == null) obj!.DestroyNow();
        else world.RequestDestroy(obj!, 0f);
    }

    /// Destroys the object at the end of the first frame step in which delay scaled seconds have passed.
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!obj) return;
        var world = World.Current;
        if (world == null) obj!.DestroyNow();
        else world.RequestDestroy(obj!, delay);
    }

    /// Deep-copies a node tree (or the tree of a component, returning the copy's matching component,
    /// or an asset by its serialized fields). The copy is named "&lt;name&gt; (Clone)".
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPosition = false) where T : EngineObject =>
        Instantiator.Instantiate(original, parent, keepWorldPosition, null);

    /// As Instantiate, with the copy's root placed at a world position and rotation.
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Instantiator.Instantiate(original, parent, false, (position, rotation));

    /// Moves the node's root into the persistent scene, which single scene loads leave alone.
    public static void KeepAcrossScenes(Node node) => node.World.Scenes.KeepAcrossScenes(node);

    /// The first component of T on a node active in the hierarchy, in the loaded scenes then the persistent one.
    public static T? FindFirst<T>() where T : class => World.Require().FindFirst<T>();

    /// Every component of T on nodes active in the hierarchy, in the same order as FindFirst.
    public static T[] FindAll<T>() where T : class => World.Require().FindAll<T>();

    /// FindAll into a list of the caller's (cleared first), for look-ups made every frame.
    public static void FindAll<T>(List<T> results) where T : class => World.Require().FindAll(results);
}
