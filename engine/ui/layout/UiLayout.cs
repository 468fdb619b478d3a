namespace Engine;

/// The layout groups of a world and the ones waiting to be laid out again. Applying lays the
/// deepest groups out first, so a group sized by its children (a fitter) is sized before its
/// parent places it; a group changed by its parent waits for the next round.
internal sealed class UiLayout
{
    private const int MaxRounds = 16;

    private static readonly Comparison<LayoutGroup> DeepestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly List<LayoutGroup> _all = new();
    private readonly List<LayoutGroup> _pending = new();
    private readonly List<LayoutGroup> _working = new();
    private bool _applying;
    private int _screenWidth = -1;
    private int _screenHeight = -1;

    public static void Register(LayoutGroup group)
    {
        if (group.Node.InTemplateStore) return;
        var layout = group.Node.World.Layout;
        layout._all.Add(group);
        layout.Mark(group);
    }

    public static void Unregister(LayoutGroup group)
    {
        if (group.Node.InTemplateStore) return;
        group.Node.World.Layout._all.Remove(group);
    }

    public static void MarkDirty(LayoutGroup group)
    {
        if (!group.IsAttached || group.Node.InTemplateStore) return;
        group.Node.World.Layout.Mark(group);
    }

    /// A child was added, removed, moved, activated or deactivated under the node.
    public static void ChildrenChanged(Transform parent)
    {
        if (parent is not LayoutRect || parent.Node.InTemplateStore) return;
        var group = GroupOn(parent.Node);
        if (group != null) parent.Node.World.Layout.Mark(group);
    }

    /// The rectangle's size or anchors changed: its parent places it again, and every group in
    /// its subtree has a new area.
    public static void Resized(LayoutRect rect)
    {
        if (!rect.IsAttached || rect.Node.InTemplateStore) return;
        var layout = rect.Node.World.Layout;
        if (rect.Parent is LayoutRect parent)
        {
            var group = GroupOn(parent.Node);
            if (group != null) layout.Mark(group);
        }
        layout.MarkSubtree(rect);
    }

    /// The pivot changed: only the parent's placement depends on it.
    public static void Moved(LayoutRect rect)
    {
        if (!rect.IsAttached || rect.Node.InTemplateStore || rect.Parent == null) return;
        ChildrenChanged(rect.Parent);
    }

    public void Apply(ScreenState screen)
    {
        if (_applying) return;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            foreach (var group in _all) Mark(group);
        }
        if (_pending.Count == 0) return;
        _applying = true;
        try
        {
            for (var round = 0; round < MaxRounds && _pending.Count > 0; round++)
            {
                _working.Clear();
                foreach (var group in _pending)
                {
                    group.QueueState = LayoutQueueState.Working;
                    group.Depth = DepthOf(group.Transform);
                    _working.Add(group);
                }
                _pending.Clear();
                _working.Sort(DeepestFirst);
                foreach (var group in _working)
                {
                    group.QueueState = LayoutQueueState.Idle;
                    if (group.IsDestroyed || !group.Enabled) continue;
                    try
                    {
                        group.Rebuild();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
        }
        finally
        {
            _working.Clear();
            _applying = false;
        }
    }

    private void Mark(LayoutGroup group)
    {
        if (group.QueueState != LayoutQueueState.Idle || group.Rebuilding || group.IsDestroyed) return;
        group.QueueState = LayoutQueueState.Pending;
        _pending.Add(group);
    }

    private void MarkSubtree(Transform transform)
    {
        var group = GroupOn(transform.Node);
        if (group != null) Mark(group);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) MarkSubtree(children[i]);
    }

    private static LayoutGroup? GroupOn(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup group) return group;
        }
        return null;
    }

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent) depth++;
        return depth;
    }
}
