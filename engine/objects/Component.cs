namespace Engine;

/// Something attached to a node. Made by Node.AddComponent (or instantiate), never with new.
public abstract class Component : EngineObject
{
    private Node? _node;

    protected Component()
    {
    }

    public Node Node => _node!;

    public Transform Transform => _node!.Transform;

    public override string Name
    {
        get => _node == null ? base.Name : _node.Name;
        set
        {
            if (_node == null) base.Name = value;
            else _node.Name = value;
        }
    }

    public string Tag
    {
        get => _node!.Tag;
        set => _node!.Tag = value;
    }

    /// False only while a replacement transform is being handed its pose, before it sits on its node.
    internal bool IsAttached => _node != null;

    /// Creation order across the world; callbacks run in this order.
    internal long Sequence { get; private set; }

    internal void Attach(Node node, long sequence)
    {
        _node = node;
        Sequence = sequence;
    }

    /// Called once the component sits on its node (before any callback); engine parts that keep
    /// registries of their own (physics, canvas) hook in here.
    internal virtual void OnAttached()
    {
    }

    /// Called when the component is gone for good.
    internal virtual void OnDetached()
    {
    }

    internal override void DestroyNow() => _node!.World.DestroyComponentNow(this);

    public bool CompareTag(string tag) => _node!.CompareTag(tag);

    public T AddComponent<T>() where T : Component => _node!.AddComponent<T>();

    public T? GetComponent<T>() where T : class => _node!.GetComponent<T>();

    public Component? GetComponent(Type type) => _node!.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => _node!.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => _node!.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _node!.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _node!.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _node!.GetComponentInParent<T>(includeInactive);
}
