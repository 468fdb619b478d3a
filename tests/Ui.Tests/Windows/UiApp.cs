using Engine;
using Ulvenca.Core;

namespace Ui.Tests.Windows;

/// The application as the windows manager sees it: an init promise the test settles and the
/// resources module over the engine's resources.
internal sealed class UiApp : IApp
{
    public Promise ReadyPromise { get; } = Promise.Create();

    public IPromise Ready => ReadyPromise;

    public IBoot? Boot => null;

    public ISerializator? Serializator => null;

    public IResourcesManager? ResourcesManager { get; } = new EngineResources();

    public ILocalizationManager? Local => null;

    public IServerTime? ServerTime => null;

    public INetworkManager? Net => null;

    public ICoroutineManager? Coroutine => null;

    public ITimer? Timer => null;

    public IWindowsManager? WindowsManager => null;

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => throw new NotSupportedException();

    public T? GetModule<T>(ModuleLink? moduleLink) where T : class => null;

    public T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule;

    public T? GetModule<T>() where T : class => null;

    public ModuleLink? GetModuleLink<T>() => null;

    public ModuleLink? GetModuleLink(Type type) => null;

    private sealed class EngineResources : IResourcesManager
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
}
