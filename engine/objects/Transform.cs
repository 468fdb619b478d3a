/*
 * Stores a local pose and the links of the node tree, and works out world values on demand by
 * walking up the parents, with no cached world pose. Local position goes through the virtual
 * GetLocalPosition and SetLocalPosition so that a subclass can derive it; rotation and scale come
 * straight from their fields. Pose setters end in PoseChanged, which stamps a new version, and
 * ChainPoseVersion tells a reader whether the world pose may have moved. A root has a null parent
 * and is listed by its scene, so code that relinks must keep _parent, the parent's _children and
 * the scene's roots in step.
 */
namespace Engine;

/// Position, rotation and scale of a node, and its place in the hierarchy. Every node has exactly
/// one; a subclass (the UI's layout rectangle) added to a node takes the plain one's place.
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition = Vector3.zero;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    /// <summary>
    /// One counter serves all transforms, so a new stamp is higher than every earlier one and
    /// stamps of different transforms can be compared.
    /// </summary>
    private static long _lastPoseVersion;
    private long _poseVersion = NextPoseVersion();

    protected internal Transform()
    {
    }

    public Transform? Parent => _parent;

    /// <summary>
    /// The live list in sibling order, not a copy: relinking a child while looping over it breaks
    /// the loop.
    /// </summary>
    internal List<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => GetLocalPosition();
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.eulerAngles;
        set
        {
            _localRotation = Quaternion.Euler(value);
            PoseChanged();
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? GetLocalPosition() : _parent.TransformPoint(GetLocalPosition());
        set => SetLocalPosition(_parent == null ? value : _parent.InverseTransformPoint(value));
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        set
        {
            // Solves parent rotation * local = value for the local rotation, hence the inverse on
            // the left.
            _localRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
            PoseChanged();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation.eulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// Multiplies axis by axis up the chain, ignoring rotations between levels: parent (2, 1, 1)
    /// and local (3, 1, 1) give (6, 1, 1).
    /// </summary>
    public Vector3 LossyScale => _parent == null ? _localScale : Vector3.Scale(_parent.LossyScale, _localScale);

    public Vector3 Forward => Rotation * Vector3.forward;

    public Vector3 Right => Rotation * Vector3.right;

    public Vector3 Up => Rotation * Vector3.up;

    public Vector3 TransformPoint(Vector3 point)
    {
        // Scale, then rotate, then move: with scale 2, no rotation and position (1, 0, 0), the
        // point (3, 0, 0) becomes (7, 0, 0) in the parent's space.
        var p = GetLocalPosition() + _localRotation * Vector3.Scale(_localScale, point);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Undoes the ancestors first, from the root down, then this transform's own move, rotation
        // and scale, the reverse of TransformPoint.
        var p = _parent == null ? point : _parent.InverseTransformPoint(point);
        return Divide(Quaternion.Inverse(_localRotation) * (p - GetLocalPosition()), _localScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// Moves along the transform's own axes.
    public void Translate(Vector3 translation) => Position += Rotation * translation;

    /// Rotates about the transform's own axes by Euler angles in degrees.
    public void Rotate(Vector3 euler)
    {
        // Multiplying on the right turns about the transform's own axes; normalising stops
        // rounding errors building up over many small turns.
        _localRotation = Quaternion.Normalize(_localRotation * Quaternion.Euler(euler));
        PoseChanged();
    }

    public void LookAt(Vector3 target)
    {
        var direction = target - Position;
        // A target closer than 0.00001 units gives no usable direction, so the rotation stays as
        // it is.
        if (direction.sqrMagnitude < 1E-10f) return;
        Rotation = Quaternion.LookRotation(direction, Vector3.up);
    }

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse itself as parent.
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // A loop in the tree would leave every walk up the parents without an end.
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error($"Can't make {parent.Name} the parent of {Name}: it is {Name} itself or one of its children.");
            return;
        }
        if (parent != null && parent.Node.InTemplateStore != Node.InTemplateStore)
        {
            Log.Error($"Can't make {parent.Name} the parent of {Name}: a template and a scene object can't be mixed.");
            return;
        }
        // Read before the links change, because these getters go through the current parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var oldParent = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else Node.SceneSlot.RemoveRoot(Node);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            // The node's whole subtree follows the new parent into its scene; a node that becomes
            // a root stays in the scene it had.
            if (!ReferenceEquals(parent.Node.SceneSlot, Node.SceneSlot)) Node.MoveToScene(parent.Node.SceneSlot);
        }
        else
        {
            Node.SceneSlot.AddRoot(Node);
        }
        if (keepWorldPosition)
        {
            Position = position;
            Rotation = rotation;
            // World scale 6 under a parent of scale 2 becomes local 3. The field is set directly
            // because PoseChanged follows.
            _localScale = parent == null ? scale : Divide(scale, parent.LossyScale);
        }
        // Needed even when the local pose is kept, since the new parent alone can alter the world
        // pose.
        PoseChanged();
        OnParentChanged();
        Node.World.RefreshActiveInHierarchy(Node);
        if (oldParent != null) UiLayout.ChildrenChanged(oldParent);
        // Under a new parent a rectangle may have a new size, and with it every group beneath it.
        if (this is LayoutRect rect) UiLayout.Resized(rect);
        else if (parent != null) UiLayout.ChildrenChanged(parent);
    }

    /// Called after the parent changed; the layout rectangle recomputes from its new parent.
    internal virtual void OnParentChanged()
    {
    }

    /// The layout rectangle derives its local position from its anchors and its parent's rectangle.
    internal virtual Vector3 GetLocalPosition() => _localPosition;

    internal virtual void SetLocalPosition(Vector3 value)
    {
        _localPosition = value;
        PoseChanged();
    }

    /// Rises (across all transforms) whenever this transform's local pose or parent changes.
    internal long PoseVersion => _poseVersion;

    internal void PoseChanged() => _poseVersion = NextPoseVersion();

    /// The newest pose version on the way to the root: it changes whenever the world pose may have.
    internal long ChainPoseVersion()
    {
        // Own stamp 5 under a parent stamped 9 gives 9. Reparenting stamps this transform anew, so
        // the result rises even if the new ancestors' stamps are old.
        var v = _poseVersion;
        for (var t = _parent; t != null; t = t._parent)
            if (t._poseVersion > v) v = t._poseVersion;
        return v;
    }

    private static long NextPoseVersion() => Interlocked.Increment(ref _lastPoseVersion);

    /// A point given in the parent's space, in this transform's space, for a given local position.
    internal Vector3 ToLocalSpace(Vector3 parentPoint, Vector3 localPosition) =>
        Divide(Quaternion.Inverse(_localRotation) * (parentPoint - localPosition), _localScale);

    /// Adopts a new child when a node is made under this one (templates, instantiate).
    internal void AppendChild(Transform child)
    {
        // Expects a child with no earlier parent and no entry among the scene's roots, as neither
        // is removed here.
        child._parent = this;
        child.PoseChanged();
        _children.Add(child);
        UiLayout.ChildrenChanged(this);
    }

    /// Hands hierarchy and pose over to the transform that replaces this one on its node.
    internal void HandOver(Transform replacement)
    {
        replacement._parent = _parent;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement._children.AddRange(_children);
        foreach (var child in _children)
        {
            // Children keep their local pose but get a new parent object, so both link and stamp
            // are renewed.
            child._parent = replacement;
            child.PoseChanged();
        }
        _children.Clear();
        // Takes over the same index, so the sibling order survives the swap.
        if (_parent != null) _parent._children[_parent._children.IndexOf(this)] = replacement;
        // Runs while _parent is still set on both, as an overridden position may be derived from
        // the parent.
        replacement.SetLocalPosition(GetLocalPosition());
        _parent = null;
    }

    internal void CopyPoseFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        PoseChanged();
    }

    internal void DetachFromParent()
    {
        // Kept for the layout call, which must see the list without this child. The node isn't
        // added to the scene's roots here.
        var parent = _parent;
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
        PoseChanged();
        if (parent != null) UiLayout.ChildrenChanged(parent);
    }

    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Skips empty parts, so "a//b" is searched like "a/b". Each part takes the first
            // direct child of that name, with no return to a later namesake.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Node.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : Node.SceneSlot.RootIndexOf(Node);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            Node.SceneSlot.MoveRoot(Node, index);
            return;
        }
        var list = _parent._children;
        var old = list.IndexOf(this);
        list.Remove(this);
        // The list is one shorter after the removal, so Count means last place: of three children,
        // moving the first to index 5 clamps to 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (list.IndexOf(this) != old) UiLayout.ChildrenChanged(_parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal override void DestroyNow() =>
        Log.Error($"Can't destroy the transform of {Name}: destroy its node instead.");

    /// <summary>
    /// An axis with a zero divisor gives 0, which keeps infinities and NaN from flattened scales
    /// out of poses.
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) => new(
        b.x == 0f ? 0f : a.x / b.x,
        b.y == 0f ? 0f : a.y / b.y,
        b.z == 0f ? 0f : a.z / b.z);
}
