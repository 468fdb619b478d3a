using Engine;

namespace Ulvenca.Core;

/// The class-level application state: the state, the init promise and the current application,
/// so any code can wait for a state without holding the application object.
public abstract class App : IApp
{
    private static readonly Dictionary<AppState, List<Action>> AwaitingActions = new();
    private static Promise _initPromise = Promise.Create();

    protected App()
    {
        State = AppState.Loading;
        Core = this;
    }

    public static AppState State { get; private set; }

    public static IPromise InitPromise => _initPromise;

    public static bool Initialized => _initPromise.CurrentState == PromiseState.Resolved;

    public static IApp? Core { get; protected set; }

    public IPromise Ready => _initPromise;

    public abstract IBoot? Boot { get; }

    public abstract ISerializator? Serializator { get; }

    public abstract IResourcesManager? ResourcesManager { get; }

    public abstract ILocalizationManager? Local { get; }

    public abstract IServerTime? ServerTime { get; }

    public abstract INetworkManager? Net { get; }

    public abstract ICoroutineManager? Coroutine { get; }

    public abstract ITimer? Timer { get; }

    public abstract IWindowsManager? WindowsManager { get; }

    private protected static Promise InitPromiseSource => _initPromise;

    public abstract IPromise<IModule> CreateModule(ModuleLink? moduleLink);

    public abstract T? GetModule<T>(ModuleLink? moduleLink) where T : class;

    public abstract T? GetCachedModule<T>(ref T? cachedModule) where T : class;

    public abstract T? GetModule<T>() where T : class;

    public abstract ModuleLink? GetModuleLink<T>();

    public abstract ModuleLink? GetModuleLink(Type type);

    /// Runs the action at once when the state has been reached (unguarded); otherwise when exactly
    /// that state is set.
    public static void WaitForState(AppState state, Action action)
    {
        if (State >= state)
        {
            action();
            return;
        }
        if (!AwaitingActions.TryGetValue(state, out var actions)) AwaitingActions.Add(state, actions = new List<Action>());
        actions.Add(action);
    }

    /// Each waiting action is guarded: an exception is logged and the next one runs.
    protected internal static void SetState(AppState state)
    {
        State = state;
        if (!AwaitingActions.Remove(state, out var actions)) return;
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private protected static void RenewInitPromise()
    {
        _initPromise = Promise.Create();
        Core = null;
    }

    /// Back to the state of a fresh process; for tests.
    internal static void ResetState()
    {
        AwaitingActions.Clear();
        _initPromise = Promise.Create();
        State = AppState.Loading;
        Core = null;
    }
}
