namespace Engine;

/// Look-ups over the loaded scenes (in load order) and then the persistent scene; only nodes
/// active in the hierarchy count.
public sealed partial class World
{
    /// The first node with the name (or, with byTag, the tag); no delegate, so a look-up allocates nothing.
    internal Node? FindNode(string value, bool byTag)
    {
        for (var s = 0; s < Scenes.SearchCount; s++)
        {
            foreach (var root in Scenes.SearchAt(s).Roots)
            {
                var found = FindNodeIn(root, value, byTag);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static Node? FindNodeIn(Node node, string value, bool byTag)
    {
        if (!node.ActiveInHierarchyCached) return null;
        if ((byTag ? node.Tag : node.Name) == value) return node;
        foreach (var child in node.Transform.Children)
        {
            var found = FindNodeIn(child.Node, value, byTag);
            if (found != null) return found;
        }
        return null;
    }

    internal T? FindFirst<T>() where T : class
    {
        for (var s = 0; s < Scenes.SearchCount; s++)
        {
            foreach (var root in Scenes.SearchAt(s).Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null) return found;
            }
        }
        return null;
    }

    internal T[] FindAll<T>() where T : class
    {
        var result = new List<T>();
        FindAll(result);
        return result.ToArray();
    }

    internal void FindAll<T>(List<T> result) where T : class
    {
        result.Clear();
        for (var s = 0; s < Scenes.SearchCount; s++)
            foreach (var root in Scenes.SearchAt(s).Roots)
                root.CollectInChildren(result, includeInactive: false);
    }
}
