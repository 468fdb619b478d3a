namespace Engine;

/// The layout groups and fitters of a world and the ones waiting to be laid out again. Applying
/// lays the deepest out first, so a node sized by what it holds (a fitter) is sized before its
/// parent's group places it; one changed by its parent waits for the next round.
internal sealed class UiLayout
{
    private const int MaxRounds = 16;

    private static readonly Comparison<ILayoutWork> DeepestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly List<ILayoutWork> _all = new();
    private readonly List<ILayoutWork> _pending = new();
    private readonly List<ILayoutWork> _working = new();
    private bool _applying;
    private int _screenWidth = -1;
    private int _screenHeight = -1;

    public static void Register<T>(T work) where T : Component, ILayoutWork
    {
        if (work.Node.InTemplateStore) return;
        var layout = work.Node.World.Layout;
        layout._all.Add(work);
        layout.Mark(work);
    }

    public static void Unregister<T>(T work) where T : Component, ILayoutWork
    {
        if (work.Node.InTemplateStore) return;
        work.Node.World.Layout._all.Remove(work);
    }

    public static void MarkDirty<T>(T work) where T : Component, ILayoutWork
    {
        if (!work.IsAttached || work.Node.InTemplateStore) return;
        work.Node.World.Layout.Mark(work);
    }

    /// A label's text or sizes changed: a fitter that sizes its node to the text fits it again.
    public static void TextChanged(Label label)
    {
        if (!label.IsAttached || label.Node.InTemplateStore) return;
        var fitter = TextFitterOn(label.Node);
        if (fitter != null) label.Node.World.Layout.Mark(fitter);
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
            foreach (var work in _all) Mark(work);
        }
        if (_pending.Count == 0) return;
        _applying = true;
        try
        {
            for (var round = 0; round < MaxRounds && _pending.Count > 0; round++)
            {
                _working.Clear();
                foreach (var work in _pending)
                {
                    work.QueueState = LayoutQueueState.Working;
                    work.Depth = DepthOf(work.Owner.Transform);
                    _working.Add(work);
                }
                _pending.Clear();
                _working.Sort(DeepestFirst);
                foreach (var work in _working)
                {
                    work.QueueState = LayoutQueueState.Idle;
                    if (work.Owner.IsDestroyed || !work.Owner.Enabled) continue;
                    try
                    {
                        work.Rebuild();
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

    private void Mark(ILayoutWork work)
    {
        if (work.QueueState != LayoutQueueState.Idle || work.Rebuilding || work.Owner.IsDestroyed) return;
        work.QueueState = LayoutQueueState.Pending;
        _pending.Add(work);
    }

    /// Every group, and every fitter of a text, from the node down: their areas changed.
    private void MarkSubtree(Transform transform)
    {
        var group = GroupOn(transform.Node);
        if (group != null) Mark(group);
        else
        {
            var fitter = TextFitterOn(transform.Node);
            if (fitter != null) Mark(fitter);
        }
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

    /// A fitter on a node that has no layout group, only then sized by its text.
    private static ContentSizeFitter? TextFitterOn(Node node)
    {
        ContentSizeFitter? fitter = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutGroup:
                    return null;
                case ContentSizeFitter f:
                    fitter = f;
                    break;
            }
        }
        return fitter;
    }

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent) depth++;
        return depth;
    }
}
