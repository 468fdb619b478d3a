using Engine;
using Ulvenca.Core;

namespace Ulvenca.ResourcesManager;

/// Typed loading from the resources folders; the promise forms are settled before they return.
[DefaultModule]
public sealed class ResourcesManager : Module, IResourcesManager
{
    public T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    public object? Load(string path) => Resources.Load(path);

    public void LoadAll<T>(string folder, List<T> values) where T : class
    {
        values.Clear();
        values.AddRange(Resources.LoadAll<T>(folder));
    }

    public void LoadAll<T>(string folder, List<object> values) where T : class
    {
        values.Clear();
        values.AddRange(Resources.LoadAll<T>(folder));
    }

    public bool Exists<T>(string path) where T : class
    {
        var asset = Load<T>(path);
        return asset is EngineObject engineObject ? engineObject : asset != null;
    }

    public IPromise<T?> LoadAsync<T>(string path) where T : class => Promise<T?>.Resolved(Load<T>(path));

    public IPromise<IEnumerable<T>> LoadAllAsync<T>(string path) where T : class =>
        Promise<IEnumerable<T>>.Resolved(Resources.LoadAll<T>(path));
}
