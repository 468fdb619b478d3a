namespace Engine;

/// Attaching, activation, deferred callbacks and destruction.
public sealed partial class World
{
    private static readonly Comparison<Behaviour> BySequence = (a, b) => a.Sequence.CompareTo(b.Sequence);

    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _fixedStep = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _lateFrame = new();
    private readonly Stack<List<Behaviour>> _spareLists = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private List<Behaviour> _startQueue = new();
    private List<EngineObject> _destroyQueue = new();
    private List<Behaviour>? _deferred;
    private long _sequence;
    private int _deferDepth;
    private int _templateDepth;
    private bool _listsDirty;

    internal Scene CreationScene => _templateDepth > 0 ? Scenes.TemplateStore : Scenes.Building ?? Scenes.ActiveScene;

    internal int BehaviourCount => _behaviours.Count;

    internal void BeginTemplate() => _templateDepth++;

    internal void EndTemplate() => _templateDepth--;

    internal void AttachComponent(Node node, Component component)
    {
        component.Attach(node, ++_sequence);
        node.Components.Add(component);
        component.OnAttached();
        if (component is not Behaviour b || node.InTemplateStore) return;
        Register(b);
        if (_deferred != null)
        {
            b.Deferred = true;
            _deferred.Add(b);
        }
        else if (node.IsLive)
        {
            Wake(b);
        }
    }

    private void Register(Behaviour b)
    {
        _behaviours.Add(b);
        if ((b.Mask & CallbackMask.FixedStep) != 0) _fixedStep.Add(b);
        if ((b.Mask & CallbackMask.Frame) != 0) _frame.Add(b);
        if ((b.Mask & CallbackMask.LateFrame) != 0) _lateFrame.Add(b);
    }

    /// Created (once), then enabled when the component is enabled.
    private void Wake(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            b.RunCreated();
        }
        if (b.Enabled && !b.EnabledRaised && !b.IsDestroyed && b.Node.IsLive) RaiseEnabled(b);
    }

    internal void RaiseEnabled(Behaviour b)
    {
        b.EnabledRaised = true;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        b.RunEnabled();
    }

    internal void RaiseDisabled(Behaviour b)
    {
        b.EnabledRaised = false;
        b.RunDisabled();
    }

    /// Holds back created and enabled callbacks of new behaviours until the outermost end, then
    /// runs them in creation order: a scene build or an instantiate exists whole before any runs.
    internal void BeginDeferral()
    {
        if (_deferDepth++ == 0) _deferred = new List<Behaviour>();
    }

    internal void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        var list = _deferred!;
        _deferred = null;
        foreach (var b in list) b.Deferred = false;
        foreach (var b in list)
            if (!b.IsDestroyed && b.Node.IsLive) Wake(b);
    }

    internal void BuildScene(Scene scene, Action build)
    {
        Scenes.Building = scene;
        BeginDeferral();
        try
        {
            build();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
        finally
        {
            Scenes.Building = null;
            EndDeferral();
        }
    }

    /// Recomputes active-in-hierarchy below the node after its own flag or its parent changed,
    /// and raises created / enabled or disabled (stopping routines) where it changed.
    internal void RefreshActiveInHierarchy(Node node)
    {
        var parent = node.Transform.Parent;
        var value = node.ActiveSelf && (parent == null || parent.Node.ActiveInHierarchyCached);
        if (value == node.ActiveInHierarchyCached) return;
        var affected = RentList();
        Propagate(node, value, affected);
        if (!node.InTemplateStore && !node.IsDestroyed)
        {
            if (affected.Count > 1) affected.Sort(BySequence);
            foreach (var b in affected)
            {
                if (b.IsDestroyed || b.Deferred) continue;
                if (value)
                {
                    if (b.Node.IsLive) Wake(b);
                }
                else if (!b.Node.IsLive)
                {
                    Routines.StopAll(b);
                    if (b.EnabledRaised) RaiseDisabled(b);
                }
            }
        }
        ReturnList(affected);
    }

    private static void Propagate(Node node, bool value, List<Behaviour> affected)
    {
        node.ActiveInHierarchyCached = value;
        foreach (var c in node.Components)
            if (c is Behaviour b) affected.Add(b);
        foreach (var child in node.Transform.Children)
            if (child.Node.ActiveSelf) Propagate(child.Node, value, affected);
    }

    internal Transform ReplaceTransform(Node node, Type type)
    {
        var old = node.Transform;
        if (type.IsInstanceOfType(old)) return old;
        if (old.GetType() != typeof(Transform))
            throw new InvalidOperationException($"{node.Name} already has a {old.GetType().Name}; it can't also get a {type.Name}.");
        var replacement = (Transform)ComponentFactory.Create(type);
        old.HandOver(replacement);
        replacement.Attach(node, ++_sequence);
        node.Components[0] = replacement;
        node.SetTransform(replacement);
        old.IsDestroyed = true;
        old.OnDetached();
        replacement.OnAttached();
        return replacement;
    }

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (target.DestroyRequested) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.ScaledSeconds + delay));
            return;
        }
        target.DestroyRequested = true;
        _destroyQueue.Add(target);
    }

    /// Carries out a destruction at once (tests; World.Step does it in phase 8).
    internal void DestroyImmediate(EngineObject target)
    {
        if (!target.IsDestroyed) target.DestroyNow();
    }

    /// Phase 8 of World.Step: due delayed destructions join the queue; the queue is worked off,
    /// including what the disabled and destroyed callbacks ask for meanwhile.
    private void CarryOutDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Time.ScaledSeconds;
            for (var i = 0; i < _delayedDestroys.Count; i++)
            {
                var (target, due) = _delayedDestroys[i];
                if (now < due) continue;
                _delayedDestroys.RemoveAt(i--);
                RequestDestroy(target, 0f);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue;
            _destroyQueue = new List<EngineObject>();
            foreach (var target in batch)
                if (!target.IsDestroyed) target.DestroyNow();
        }
    }

    internal void DestroyNodeNow(Node node)
    {
        if (node.IsDestroyed) return;
        var nodes = new List<Node>();
        CollectTree(node, nodes);
        DestroyNodes(nodes);
        if (node.Transform.Parent != null) node.Transform.DetachFromParent();
        else node.SceneSlot.RemoveRoot(node);
    }

    internal void DestroyScenesNow(Scene[] scenes)
    {
        var nodes = new List<Node>();
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                CollectTree(root, nodes);
        DestroyNodes(nodes);
        foreach (var scene in scenes) scene.Roots.Clear();
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour b)
        {
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.EnabledRaised) RaiseDisabled(b);
            if (b.Created) b.RunDestroyed();
            Routines.StopAll(b);
        }
        component.Node.Components.Remove(component);
        component.IsDestroyed = true;
        component.OnDetached();
        _listsDirty = true;
    }

    /// Every behaviour of the nodes is disabled, then every one destroyed, each pass in creation order.
    private void DestroyNodes(List<Node> nodes)
    {
        var behaviours = RentList();
        foreach (var node in nodes)
            foreach (var c in node.Components)
                if (c is Behaviour b) behaviours.Add(b);
        if (behaviours.Count > 1) behaviours.Sort(BySequence);
        foreach (var b in behaviours)
        {
            if (b.IsDestroyed) continue;
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
            if (b.EnabledRaised) RaiseDisabled(b);
        }
        foreach (var b in behaviours)
            if (!b.IsDestroyed && b.Created) b.RunDestroyed();
        foreach (var b in behaviours) Routines.StopAll(b);
        foreach (var node in nodes)
        {
            foreach (var c in node.Components)
            {
                c.IsDestroyed = true;
                c.OnDetached();
            }
            node.IsDestroyed = true;
            node.ActiveInHierarchyCached = false;
        }
        _listsDirty = true;
        ReturnList(behaviours);
    }

    private static void CollectTree(Node node, List<Node> nodes)
    {
        nodes.Add(node);
        foreach (var child in node.Transform.Children) CollectTree(child.Node, nodes);
    }

    private List<Behaviour> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Behaviour>();

    private void ReturnList(List<Behaviour> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _behaviours.RemoveAll(b => b.IsDestroyed);
        _fixedStep.RemoveAll(b => b.IsDestroyed);
        _frame.RemoveAll(b => b.IsDestroyed);
        _lateFrame.RemoveAll(b => b.IsDestroyed);
    }
}
