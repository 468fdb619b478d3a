using Engine;

/// The scenes of the game's build, by build index: the loader at 0 and the 30 levels after it.
public static class BuildList
{
    /// The resources folder of the application, next to the running assembly.
    public static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Register(World world)
    {
        RateMePanelTemplate.Register(world.Resources);
        world.Scenes.Register(0, "loader", BuildLoader);
        for (var level = 1; level <= LevelDesigner.LevelCount; level++)
        {
            var number = level;
            world.Scenes.Register(level, "level " + level, () => LevelBuilder.Build(LevelDesigner.Describe(number)));
        }
    }

    private static void BuildLoader() => new Node("loader").AddComponent<levelloader>();
}
