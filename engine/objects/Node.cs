namespace Engine;

/// An engine object in a scene (or in the template store): name, tag, active flag, transform and
/// an ordered list of components.
public sealed class Node : EngineObject
{
    private Transform _transform;
    private Scene _scene;
    private bool _activeSelf = true;

    /// Made in the active scene, in the scene being built, or in the template store while a
    /// template is being built.
    public Node(string name = "Node")
    {
        World = World.Require();
        Name = name;
        _scene = World.CreationScene;
        _transform = new Transform();
        World.AttachComponent(this, _transform);
        ActiveInHierarchyCached = true;
        _scene.AddRoot(this);
    }

    /// A node made by instantiate under a given parent (or as a root of the given scene).
    internal Node(World world, string name, Transform transform, Transform? parent, Scene scene, bool activeSelf)
    {
        World = world;
        Name = name;
        _activeSelf = activeSelf;
        _transform = transform;
        _scene = parent == null ? scene : parent.Node._scene;
        world.AttachComponent(this, transform);
        if (parent == null)
        {
            ActiveInHierarchyCached = activeSelf;
            _scene.AddRoot(this);
        }
        else
        {
            ActiveInHierarchyCached = activeSelf && parent.Node.ActiveInHierarchyCached;
            parent.AppendChild(transform);
        }
    }

    internal World World { get; }

    internal List<Component> Components { get; } = new(2);

    internal bool ActiveInHierarchyCached { get; set; }

    internal Scene SceneSlot => _scene;

    internal bool InTemplateStore => _scene.IsTemplateStore;

    /// Active in the hierarchy of a scene and not destroyed: its behaviours get callbacks.
    internal bool IsLive => ActiveInHierarchyCached && !_scene.IsTemplateStore && !IsDestroyed;

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    public Transform Transform => _transform;

    /// The scene the node lives in; null for a template.
    public Scene? Scene => _scene.IsTemplateStore ? null : _scene;

    public bool IsTemplate => _scene.IsTemplateStore;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActiveInHierarchy(this);
        if (_transform.Parent != null) UiLayout.ChildrenChanged(_transform.Parent);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component class that can be added.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return World.ReplaceTransform(this, type);
        var component = ComponentFactory.Create(type);
        World.AttachComponent(this, component);
        return component;
    }

    internal void SetTransform(Transform transform) => _transform = transform;

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void MoveToScene(Scene scene)
    {
        _scene = scene;
        foreach (var child in _transform.Children) child.Node.MoveToScene(scene);
    }

    internal void SetRootScene(Scene scene) => _scene = scene;

    internal override void DestroyNow() => World.DestroyNodeNow(this);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in Components)
            if (c is T t) result.Add(t);
        return result.ToArray();
    }

    /// Pre-order: this node first, then its children; inactive nodes only when asked.
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform.Children)
        {
            var found = child.Node.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        foreach (var c in Components)
            if (c is T t) result.Add(t);
        foreach (var child in _transform.Children) child.Node.CollectInChildren(result, includeInactive);
    }

    /// This node first, then its parents up to the root; inactive nodes only when asked.
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Node.ActiveInHierarchyCached) continue;
            var found = t.Node.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// The first node active in the hierarchy with this name, in the loaded scenes then the persistent one.
    public static Node? Find(string name) => World.Require().FindNode(name, byTag: false);

    public static Node? FindWithTag(string tag) => World.Require().FindNode(tag, byTag: true);
}
