/*
 * Forwards scene registration, loading, unloading and queries to the SceneRegistry of the world
 * that World.Require() returns, looked up on each use. Loads and unloads are only queued there, so
 * ActiveScene and LoadedScenes are still unchanged when Load returns.
 */
namespace Engine;

/// Static access to the current world's scenes.
public static class Scenes
{
    private static SceneRegistry Registry => World.Require().Scenes;

    public static void Register(int buildIndex, string name, Action build) => Registry.Register(buildIndex, name, build);

    public static void Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Registry.Load(buildIndex, mode);

    public static void Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => Registry.Load(name, mode);

    public static SceneOperation? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Registry.LoadAsync(buildIndex, mode);

    public static SceneOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Registry.LoadAsync(name, mode);

    public static SceneOperation? UnloadAsync(string name) => Registry.UnloadAsync(name);

    public static Scene ActiveScene => Registry.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => Registry.LoadedScenes;

    public static int SceneCount => Registry.SceneCount;

    public static int GetBuildIndex(string name) => Registry.GetBuildIndex(name);

    /// <summary>
    /// Handlers attach to the registry of the world current at that moment, so removing one takes
    /// effect only while the same world is current.
    /// </summary>
    public static event Action<Scene, SceneLoadMode> SceneLoaded
    {
        add => Registry.SceneLoaded += value;
        remove => Registry.SceneLoaded -= value;
    }
}
