/*
 * Passes asset loading, unloading and registration on to the ResourceRegistry of whatever world
 * World.Require() returns. The registry is looked up again on each call and not kept, so whatever
 * is registered here goes to the world current at that moment.
 */
namespace Engine;

/// Static access to the current world's resources.
public static class Resources
{
    private static ResourceRegistry Registry => World.Require().Resources;

    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);

    public static object? Load(string path) => Registry.Load(path);

    public static T[] LoadAll<T>(string folder) where T : class => Registry.LoadAll<T>(folder);

    public static void UnloadUnusedAssets() => Registry.UnloadUnusedAssets();

    public static void AddFolder(string directory) => Registry.AddFolder(directory);

    public static void Register(string path, object asset) => Registry.Register(path, asset);

    public static void RegisterTemplate(string path, Func<Node> build) => Registry.RegisterTemplate(path, build);
}
