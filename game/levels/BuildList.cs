using Engine;

/// The scenes of the game's build, by build index.
public static class BuildList
{
    /// The resources folder of the application, next to the running assembly.
    public static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Register(World world)
    {
        world.Scenes.Register(0, "loader", BuildLoader);
    }

    private static void BuildLoader()
    {
        new Node("loader").AddComponent<PlaceholderLoader>();
    }
}
