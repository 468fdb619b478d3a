using Engine;

namespace Ulvenca.Core;

/// A boot that shows a loading screen while the application starts and then loads its main
/// scene additively.
public abstract class AppSceneBoot<T> : AppBoot<T> where T : App<T>, new()
{
    [Serialized]
    private SceneLink? mainScene = null;

    [Serialized]
    [CheckInterface(typeof(ILoadingScreen))]
    private Node? loadingScreenWrapper = null;

    [Serialized]
    private int targetFrameRate = 60;

    [Serialized]
    private int sleepTimeout = AppServices.NeverSleep;

    private ILoadingScreen? _loadingScreen;
    private SceneOperation? _sceneUnloadOperation;

    protected virtual int TargetFrameRate => targetFrameRate;

    protected virtual int SleepTimeout => sleepTimeout;

    protected virtual IPromise ShowLoadingScreen()
    {
        if (!EngineObject.IsPresent(_loadingScreen)) return Promise.Resolved();
        _loadingScreen!.SetLoadProgress(0f);
        return _loadingScreen.Show();
    }

    protected virtual void OnMainSceneLoaded()
    {
    }

    protected virtual IPromise HideLoadingScreen() => EngineObject.IsPresent(_loadingScreen) ? _loadingScreen!.Hide() : Promise.Resolved();

    /// Resolves with the operation's done flag; at once with true when there is nothing to load.
    protected virtual IPromise<bool> LoadMainScene()
    {
        if (mainScene is null || !mainScene.HasValue) return Promise<bool>.Resolved(true);
        var operation = Scenes.LoadAsync(mainScene.ToString(), SceneLoadMode.Additive);
        if (operation == null) return Promise<bool>.Resolved(true);
        var promise = Promise<bool>.Create();
        operation.Completed += done => promise.Resolve(done.IsDone);
        return promise;
    }

    protected override void OnAppWillBoot()
    {
        AppHost.TargetFrameRate = TargetFrameRate;
        AppHost.SleepTimeout = SleepTimeout;
        if (loadingScreenWrapper) _loadingScreen = loadingScreenWrapper!.GetComponent<ILoadingScreen>();
        if (EngineObject.IsPresent(_loadingScreen)) _loadingScreen!.SetVersion(AppHost.Version);
        ShowLoadingScreen();
        base.OnAppWillBoot();
    }

    protected override void OnLoadingProgressChanged(float progress)
    {
        if (EngineObject.IsPresent(_loadingScreen)) _loadingScreen!.SetLoadProgress(progress);
    }

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        LoadMainScene().Always(_ =>
        {
            HideLoadingScreen();
            OnMainSceneLoaded();
        });
    }

    protected override void OnAppWillBeRestarted()
    {
        base.OnAppWillBeRestarted();
        if (mainScene is not null && mainScene.HasValue) _sceneUnloadOperation = Scenes.UnloadAsync(mainScene.ToString());
        ShowLoadingScreen();
    }

    protected override bool IsReadyToRestart() => _sceneUnloadOperation == null || _sceneUnloadOperation.IsDone;
}
