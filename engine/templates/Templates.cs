namespace Engine;

/// Object templates: node trees outside every scene, on which no callback ever runs; instantiate copies them.
public static class Templates
{
    /// Makes a template root named name and lets build fill it; every node made meanwhile is a template node.
    public static Node Build(string name, Action<Node> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var world = World.Require();
        world.BeginTemplate();
        try
        {
            var root = new Node(name);
            build(root);
            return root;
        }
        finally
        {
            world.EndTemplate();
        }
    }

    /// Runs a builder in template mode (resources' lazily built templates).
    internal static Node Run(World world, Func<Node> build)
    {
        world.BeginTemplate();
        try
        {
            return build();
        }
        finally
        {
            world.EndTemplate();
        }
    }
}
