namespace Engine;

/// A loaded (or once loaded) scene and its root nodes in order.
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name, int buildIndex, bool isTemplateStore = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsTemplateStore = isTemplateStore;
    }

    public string Name { get; }

    /// -1 for the start-up scene, the persistent scene and the template store.
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public Node[] GetRootNodes() => _roots.ToArray();

    internal bool IsTemplateStore { get; }

    internal List<Node> Roots => _roots;

    internal void AddRoot(Node node) => _roots.Add(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    internal void MoveRoot(Node node, int index)
    {
        if (!_roots.Remove(node)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    public override string ToString() => Name;
}
