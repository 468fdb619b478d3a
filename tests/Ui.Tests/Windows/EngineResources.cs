using Engine;
using Ulvenca.Core;

namespace Ui.Tests.Windows;

/// The resources module over the engine's resources.
internal sealed class EngineResources : IResourcesManager
{
    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }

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

    public bool Exists<T>(string path) where T : class => Load<T>(path) != null;

    public IPromise<T?> LoadAsync<T>(string path) where T : class => Promise<T?>.Resolved(Load<T>(path));

    public IPromise<IEnumerable<T>> LoadAllAsync<T>(string path) where T : class =>
        Promise<IEnumerable<T>>.Resolved(Resources.LoadAll<T>(path));
}
