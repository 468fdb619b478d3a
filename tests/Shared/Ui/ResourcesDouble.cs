using Engine;
using Ulvenca.Core;

namespace TestSupport;

/// The resources module as the windows manager uses it, below the services that hold the real
/// one: the templates of a folder, listed from the engine's resources. Nothing else is asked of it.
internal sealed class ResourcesDouble : StubModule, IResourcesManager
{
    public void LoadAll<T>(string folder, List<T> values) where T : class
    {
        values.Clear();
        values.AddRange(Resources.LoadAll<T>(folder));
    }

    public T? Load<T>(string path) where T : class => throw new NotSupportedException();

    public object? Load(string path) => throw new NotSupportedException();

    public void LoadAll<T>(string folder, List<object> values) where T : class => throw new NotSupportedException();

    public bool Exists<T>(string path) where T : class => throw new NotSupportedException();

    public IPromise<T?> LoadAsync<T>(string path) where T : class => throw new NotSupportedException();

    public IPromise<IEnumerable<T>> LoadAllAsync<T>(string path) where T : class => throw new NotSupportedException();
}
