/*
 * Maps names to DataAsset types under one lock; ResourceRegistry passes a file's class name to
 * Resolve and the type to Create, so a class must be registered before a file naming it is loaded.
 */
namespace Engine;

/// The only classes a configuration asset file may name, registered by the top of the stack.
/// Process-wide; a name is the class's simple name unless given.
public static class AssetClasses
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);

    public static void Register<T>() where T : DataAsset => Register(typeof(T), typeof(T).Name);

    public static void Register<T>(string name) where T : DataAsset => Register(typeof(T), name);

    public static Type? Resolve(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var type) ? type : null;
    }

    public static bool IsRegistered(string name) => Resolve(name) != null;

    private static void Register(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Create could not instantiate an abstract type, so it is refused here rather than at
        // load.
        if (type.IsAbstract) throw new ArgumentException($"{type.Name} is abstract and can't be an asset class.", nameof(type));
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var existing))
            {
                // Repeating the same pair does nothing; one type may also hold several names.
                if (existing == type) return;
                throw new ArgumentException($"The asset class name {name} is already taken by {existing.FullName}.", nameof(name));
            }
            ByName.Add(name, type);
        }
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor; having none throws, which ReadConfiguration
    /// reports as the file's problem.
    /// </summary>
    internal static DataAsset Create(Type type) => (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
}
