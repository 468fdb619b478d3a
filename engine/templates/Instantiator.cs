namespace Engine;

/// Deep copy of node trees and assets.
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, bool keepWorldPosition, (Vector3 Position, Quaternion Rotation)? pose)
        where T : EngineObject
    {
        if (!original) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        switch (original)
        {
            case Node node:
                return (T)(object)CopyTree(node, parent, keepWorldPosition, pose, null);
            case Component component:
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                CopyTree(component.Node, parent, keepWorldPosition, pose, map);
                return (T)map[component];
            default:
                return (T)CopyAsset(original);
        }
    }

    private static Node CopyTree(Node source, Transform? parent, bool keepWorldPosition,
        (Vector3 Position, Quaternion Rotation)? pose, Dictionary<EngineObject, EngineObject>? map)
    {
        var world = source.World;
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var scene = parent != null ? parent.Node.SceneSlot : world.CreationScene;
        world.BeginDeferral();
        try
        {
            var root = CopyNode(world, source, parent, scene, map, pairs);
            root.Name = source.Name + " (Clone)";
            // Fields first: a layout rectangle needs its anchors before a world pose can be set on it.
            foreach (var (original, copy) in pairs) FieldCopier.CopySerialized(original, copy, map);
            var t = root.Transform;
            var s = source.Transform;
            if (pose is { } p)
            {
                t.Position = p.Position;
                t.Rotation = p.Rotation;
            }
            else if (parent == null)
            {
                t.LocalPosition = s.Position;
                t.LocalRotation = s.Rotation;
            }
            else if (keepWorldPosition)
            {
                t.Position = s.Position;
                t.Rotation = s.Rotation;
            }
            return root;
        }
        finally
        {
            world.EndDeferral();
        }
    }

    private static Node CopyNode(World world, Node source, Transform? parent, Scene scene,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var sourceTransform = source.Transform;
        var transform = sourceTransform.GetType() == typeof(Transform)
            ? new Transform()
            : (Transform)ComponentFactory.Create(sourceTransform.GetType());
        transform.CopyPoseFrom(sourceTransform);
        var node = new Node(world, source.Name, transform, parent, scene, source.ActiveSelf) { Tag = source.Tag };
        map[source] = node;
        map[sourceTransform] = transform;
        pairs.Add((sourceTransform, transform));
        foreach (var component in source.Components)
        {
            if (component is Transform) continue;
            var copy = ComponentFactory.Create(component.GetType());
            if (component is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.Enabled);
            world.AttachComponent(node, copy);
            map[component] = copy;
            pairs.Add((component, copy));
        }
        foreach (var child in sourceTransform.Children) CopyNode(world, child.Node, transform, scene, map, pairs);
        return node;
    }

    private static EngineObject CopyAsset(EngineObject original)
    {
        var copy = (EngineObject)FieldCopier.CreateInstance(original.GetType());
        FieldCopier.CopySerialized(original, copy, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance));
        copy.Name = original.Name + " (Clone)";
        return copy;
    }
}
