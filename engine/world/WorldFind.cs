namespace Engine;

/// Look-ups over the loaded scenes (in load order) and then the persistent scene; only nodes
/// active in the hierarchy count.
public sealed partial class World
{
    internal Node? FindNode(Func<Node, bool> match)
    {
        for (var s = 0; s < Scenes.SearchCount; s++)
        {
            foreach (var root in Scenes.SearchAt(s).Roots)
            {
                var found = FindNodeIn(root, match);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static Node? FindNodeIn(Node node, Func<Node, bool> match)
    {
        if (!node.ActiveInHierarchyCached) return null;
        if (match(node)) return node;
        foreach (var child in node.Transform.Children)
        {
            var found = FindNodeIn(child.Node, match);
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
        for (var s = 0; s < Scenes.SearchCount; s++)
            foreach (var root in Scenes.SearchAt(s).Roots)
                result.AddRange(root.GetComponentsInChildren<T>());
        return result.ToArray();
    }
}
