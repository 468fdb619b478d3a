namespace Engine;

/// One engine instance: its objects, scenes, clock, services and the frame step. The newest
/// world is the current one, which the static accessors read.
public sealed partial class World : IDisposable
{
    public const string PreferencesFileName = "prefs.json";

    private static volatile World? _current;

    private readonly List<Action> _startupHooks = new();
    private readonly string? _ownedDataPath;
    private int _startupHooksRun;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (options.DataPath != null)
        {
            Directory.CreateDirectory(options.DataPath);
            DataPath = options.DataPath;
        }
        else
        {
            _ownedDataPath = Directory.CreateTempSubdirectory("engine-world-").FullName;
            DataPath = _ownedDataPath;
        }
        Time = new TimeState(options.FixedStep, options.RealTime);
        Log = options.LogToConsole ? new LogHub(new ConsoleLogSink()) : new LogHub();
        Input = new InputState();
        Screen = new ScreenState();
        App = new AppServices(DataPath);
        Random = new Rng(options.Seed);
        Preferences = options.Preferences
            ?? (options.DataPath != null
                ? new BackgroundSaveStore(new FilePreferenceStore(System.IO.Path.Combine(options.DataPath, PreferencesFileName)))
                : new MemoryPreferenceStore());
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallQueue(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceRegistry(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioState();
        PhysicsStep = Physics;

        LogHub.Active = Log;
        InputState.Current = Input;
        ScreenState.Current = Screen;
        AppServices.Current = App;
        Rng.Current = Random;
        AudioState.Current = Audio;
        Engine.Preferences.Current = Preferences;
        _current = this;
    }

    /// The world the static accessors read; null when there is none.
    public static World? Current => _current;

    internal static World Require() =>
        _current ?? throw new InvalidOperationException("There is no current world: create a World first.");

    public string DataPath { get; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    /// The canvases' layout groups, applied at the end of each step and before screen-space queries.
    internal UiLayout Layout { get; } = new();

    /// Lays out every layout group with pending changes.
    internal void ApplyLayouts() => Layout.Apply(Screen);

    public AppServices App { get; }

    public Rng Random { get; }

    public IPreferenceStore Preferences { get; }

    public LogHub Log { get; }

    public SceneRegistry Scenes { get; }

    public ResourceRegistry Resources { get; }

    public PhysicsWorld Physics { get; }

    public AudioState Audio { get; }

    /// Set when the application asked to quit; the host stops stepping.
    public bool QuitRequested => App.QuitRequested;

    internal RoutineScheduler Routines { get; }

    internal DelayedCallQueue DelayedCalls { get; }

    /// Physics registers itself here; null until it does.
    internal IPhysicsStep? PhysicsStep { get; set; }

    /// Start-up hooks run once each, in registration order: at the next RunStartupHooks call, at
    /// the start of the next frame step, or before the next scene is built, whichever is first.
    public void RegisterStartupHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _startupHooks.Add(hook);
    }

    public void RunStartupHooks()
    {
        while (_startupHooksRun < _startupHooks.Count)
        {
            var hook = _startupHooks[_startupHooksRun++];
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
    }

    /// The application went to the background (true) or came back (false). Every behaviour that
    /// was created and is not destroyed hears it, in creation order, whether enabled or not.
    public void SendPause(bool paused)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if ((b.Mask & CallbackMask.Pause) != 0 && b.Created && !b.IsDestroyed) b.RunApplicationPause(paused);
        }
    }

    public void SendFocus(bool focused)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if ((b.Mask & CallbackMask.Focus) != 0 && b.Created && !b.IsDestroyed) b.RunApplicationFocus(focused);
        }
    }

    public void SendQuit()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if ((b.Mask & CallbackMask.Quit) != 0 && b.Created && !b.IsDestroyed) b.RunApplicationQuit();
        }
    }

    /// Waits for the preferences' saves, clears Current (when this is it) and removes the temporary
    /// data folder the world made.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Preferences.Flush();
        if (_current == this) _current = null;
        LogHub.ClearActive(Log);
        if (_ownedDataPath == null) return;
        try
        {
            Directory.Delete(_ownedDataPath, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
