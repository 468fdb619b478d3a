namespace Ulvenca.Core;

/// The lifecycle both module bases share, kept in a field of each: the application handed over
/// at set-up, and the start-up work run at most once with the hook attached to run after it
/// resolved (never when it rejected).
internal struct ModuleLifecycle
{
    private IPromise? _initPromise;
    private IApp? _app;

    /// Set by SetUp, before anything else is called.
    public readonly IApp App => _app!;

    public readonly IPromise? InitPromise => _initPromise;

    public readonly bool Initialized => _initPromise != null && _initPromise.CurrentState == PromiseState.Resolved;

    public void SetUp(IApp app) => _app = app;

    /// A second call returns the same promise, in whatever state it is.
    public IPromise Init(Func<IPromise> getInitPromise, Action onInit)
    {
        if (_initPromise != null) return _initPromise;
        _initPromise = getInitPromise();
        _initPromise.Done(onInit);
        return _initPromise;
    }

    /// The linked configuration when it is there and a T; otherwise none.
    public static T? ConfigOf<T>(ModuleConfigLink? link) where T : ModuleConfig =>
        link is not null && link.HasValue ? link.Value as T : null;
}
