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
}
