/*
 * Stands in for the running application so that windows can look up their services in a test.
 * Service properties and module lookups go through Find, which searches the modules handed to the
 * constructor by type; services the screens do without are null.
 */
using Ulvenca.Core;

namespace Sdk.Tests.Screens;

/// The current application as the screens see it: the modules a test hands it, found by interface.
internal sealed class ScreensApp : App
{
    private readonly List<object> _modules;

    public ScreensApp(params object[] modules) => _modules = [.. modules];

    /// <summary>
    /// Lets a test move the application to a state itself, since no boot sequence runs here.
    /// </summary>
    public static void Reach(AppState state) => SetState(state);

    public override IBoot? Boot => null;
    public override ISerializator? Serializator => Find<ISerializator>();
    public override IResourcesManager? ResourcesManager => Find<IResourcesManager>();
    public override ILocalizationManager? Local => Find<ILocalizationManager>();
    public override IServerTime? ServerTime => Find<IServerTime>();
    public override INetworkManager? Net => null;
    public override ICoroutineManager? Coroutine => null;
    public override ITimer? Timer => null;
    public override IWindowsManager? WindowsManager => Find<IWindowsManager>();

    public override IPromise<IModule> CreateModule(ModuleLink? moduleLink) => throw new NotSupportedException();

    /// <summary>
    /// The link is ignored; the type alone decides.
    /// </summary>
    public override T? GetModule<T>(ModuleLink? moduleLink) where T : class => Find<T>();

    /// <summary>
    /// A miss leaves the field null, so the next call searches again.
    /// </summary>
    public override T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule ??= Find<T>();

    public override T? GetModule<T>() where T : class => Find<T>();

    public override ModuleLink? GetModuleLink<T>() => null;

    public override ModuleLink? GetModuleLink(Type type) => null;

    /// <summary>
    /// The first match in constructor order wins.
    /// </summary>
    private T? Find<T>() where T : class => _modules.OfType<T>().FirstOrDefault();
}
