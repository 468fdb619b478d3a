using System.Collections;
using Engine;

namespace Ulvenca.Core;

/// The boot of application T: creates it when the component is created, then relays pause,
/// resume, focus and quit to the modules, only while the application is initialised.
public abstract class AppBoot<T> : AppBoot, IBoot where T : App<T>, new()
{
    private static readonly Action Noop = () => { };
    private static readonly Action<bool> NoopFocus = _ => { };

    /// Authored on the component; false when the component is added by code.
    [Serialized]
    protected bool debugMode;

    private bool _ignoreNextPauseEvent;

    public event Action OnPaused = Noop;

    public event Action<bool> OnFocused = NoopFocus;

    public event Action OnResumed = Noop;

    public event Action OnInitialized = Noop;

    /// Until one second of game time has passed, or one frame after the return from the background.
    public void IgnoreNextPauseEvent()
    {
        _ignoreNextPauseEvent = true;
        var timer = Timer;
        if (timer != null) timer.WaitFor(1f).Done(() => _ignoreNextPauseEvent = false);
    }

    /// Unloads the application and creates it again; resolves once the new one is initialised.
    public IPromise Restart()
    {
        var promise = Promise.Create();
        StartRoutine(RestartRoutine(promise));
        return promise;
    }

    internal override void AddInitializedHandler(Action handler) => OnInitialized += handler;

    internal override void RemoveInitializedHandler(Action handler) => OnInitialized -= handler;

    protected virtual bool IsSetUpValid()
    {
        var link = BootConfig.Main.modulesManifest;
        if (link is not null && link.HasValue) return true;
        Log.Error("ModuleManifest not found: " + link);
        return false;
    }

    /// The first logger component on the boot's own object, else the engine log.
    protected virtual ILogger GetLogger()
    {
        var logger = GetComponent<ILogger>();
        return EngineObject.IsPresent(logger) ? logger! : new EngineLogger();
    }

    protected virtual void OnAppWillBoot()
    {
    }

    protected virtual void OnAppInitialized()
    {
    }

    protected virtual void OnAppPaused()
    {
    }

    protected virtual void OnAppResumed()
    {
    }

    protected virtual void OnAppFocusChanged(bool focused)
    {
    }

    protected virtual void OnAppWillBeRestarted()
    {
    }

    protected virtual void OnLoadingProgressChanged(float progress)
    {
    }

    protected virtual bool IsReadyToRestart() => true;

    protected override void OnCreated()
    {
        if (!IsSetUpValid())
        {
            Log.Error("Setup is invalid.");
            return;
        }
        var manifest = LoadManifest();
        if (manifest == null) return;
        Transform.SetParent(null);
        KeepAcrossScenes(Node);
        OnAppWillBoot();
        App.InitPromise.Progress(OnLoadingProgressChanged);
        App<T>.Create(this, GetLogger(), manifest, debugMode).Always(() =>
        {
            RaiseInitialized();
            OnAppInitialized();
        });
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!App.Initialized) return;
        if (paused)
        {
            if (_ignoreNextPauseEvent) return;
            OnPaused();
            OnAppPaused();
            return;
        }
        if (!_ignoreNextPauseEvent)
        {
            AfterFrame(() =>
            {
                OnResumed();
                OnAppResumed();
            });
        }
        AfterFrame(() => _ignoreNextPauseEvent = false);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!App.Initialized) return;
        if (focused)
        {
            AfterFrame(() =>
            {
                OnFocused(true);
                OnAppFocusChanged(true);
            });
            return;
        }
        OnAppFocusChanged(false);
        OnFocused(false);
    }

    /// Reported as a pause, whatever IgnoreNextPauseEvent asked.
    protected override void OnApplicationQuit()
    {
        if (!App.Initialized) return;
        OnPaused();
        OnAppPaused();
    }

    private static ITimer? Timer
    {
        get
        {
            var app = App.Core;
            return app == null ? null : app.Timer;
        }
    }

    private void RaiseInitialized()
    {
        InitializedRaised = true;
        OnInitialized();
    }

    /// A manifest path that leads to no asset is an invalid set-up as well.
    private BaseModuleManifest? LoadManifest()
    {
        var link = BootConfig.Main.modulesManifest;
        var manifest = link.Value;
        if (manifest) return manifest;
        Log.Error("ModuleManifest not found: " + link);
        Log.Error("Setup is invalid.");
        return null;
    }

    /// At the end of the timer's next frame; at once when there is no timer.
    private static void AfterFrame(Action action)
    {
        var timer = Timer;
        if (timer == null) action();
        else timer.WaitForNextFrame().Done(action);
    }

    private IEnumerator RestartRoutine(Promise promise)
    {
        OnAppWillBeRestarted();
        App<T>.Unload();
        while (!IsReadyToRestart()) yield return null;
        Resources.UnloadUnusedAssets();
        GC.Collect();
        App<T>.Create(this, GetLogger(), BootConfig.Main.modulesManifest.Value!, debugMode).Done(() =>
        {
            OnAppInitialized();
            RaiseInitialized();
            promise.Resolve();
        });
    }
}
