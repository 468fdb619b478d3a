namespace Ulvenca.Core;

/// Typed loading from the resources folders. The promise forms are settled before they return.
[ModuleGroup(ModuleGroups.Core)]
public interface IResourcesManager : IModule
{
    T? Load<T>(string path) where T : class;

    object? Load(string path);

    /// Clears the list, then adds every T under the folder.
    void LoadAll<T>(string folder, List<T> values) where T : class;

    void LoadAll<T>(string folder, List<object> values) where T : class;

    bool Exists<T>(string path) where T : class;

    IPromise<T?> LoadAsync<T>(string path) where T : class;

    IPromise<IEnumerable<T>> LoadAllAsync<T>(string path) where T : class;
}
