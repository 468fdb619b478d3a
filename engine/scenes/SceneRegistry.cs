namespace Engine;

/// The scenes of one world: registered builders by build index and name, the loaded scenes, the
/// persistent scene, and the loads and unloads waiting for the end of the frame step.
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<int, Definition> _byIndex = new();
    private readonly Dictionary<string, Definition> _byName = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private List<Request> _requests = new();
    private Scene _active;

    internal SceneRegistry(World world)
    {
        _world = world;
        _active = NewStartupScene();
        _loaded.Add(_active);
        Persistent = new Scene("Persistent", -1) { IsLoaded = true };
        TemplateStore = new Scene("Templates", -1, isTemplateStore: true) { IsLoaded = true };
    }

    /// Where KeepAcrossScenes puts nodes; not among LoadedScenes.
    public Scene Persistent { get; }

    internal Scene TemplateStore { get; }

    /// The scene whose builder is running, if any.
    internal Scene? Building { get; set; }

    /// Where new nodes go; the first scene loaded in Single mode (or the first loaded when this one is unloaded) takes over.
    public Scene ActiveScene => _active;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int SceneCount => _loaded.Count;

    /// Raised after a loaded scene's created and enabled callbacks ran, before any of its starts.
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public void Register(int buildIndex, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"A scene with build index {buildIndex} is already registered.", nameof(buildIndex));
        if (_byName.ContainsKey(name)) throw new ArgumentException($"A scene named {name} is already registered.", nameof(name));
        var definition = new Definition(buildIndex, name, build);
        _byIndex.Add(buildIndex, definition);
        _byName.Add(name, definition);
    }

    public int GetBuildIndex(string name) => _byName.TryGetValue(name, out var d) ? d.BuildIndex : -1;

    public void Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => LoadAsync(buildIndex, mode);

    public void Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => LoadAsync(name, mode);

    /// Null (and an error in the log) when no scene has that build index.
    public SceneOperation? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (_byIndex.TryGetValue(buildIndex, out var definition)) return Enqueue(definition, mode);
        Log.Error($"Scene with build index {buildIndex} couldn't be loaded: it is not registered.");
        return null;
    }

    public SceneOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (_byName.TryGetValue(name, out var definition)) return Enqueue(definition, mode);
        Log.Error($"Scene '{name}' couldn't be loaded: it is not registered.");
        return null;
    }

    /// Null (and an error in the log) when no loaded scene has that name.
    public SceneOperation? UnloadAsync(string name)
    {
        var scene = _loaded.Find(s => s.Name == name);
        if (scene == null)
        {
            Log.Error($"Scene '{name}' couldn't be unloaded: it is not loaded.");
            return null;
        }
        var operation = new SceneOperation();
        _requests.Add(new Request(null, SceneLoadMode.Single, scene, operation));
        return operation;
    }

    private SceneOperation Enqueue(Definition definition, SceneLoadMode mode)
    {
        var operation = new SceneOperation();
        _requests.Add(new Request(definition, mode, null, operation));
        return operation;
    }

    internal void KeepAcrossScenes(Node node)
    {
        if (node.InTemplateStore)
        {
            Log.Error($"Can't keep the template {node.Name} across scenes.");
            return;
        }
        var root = node.Transform.Root.Node;
        if (ReferenceEquals(root.SceneSlot, Persistent)) return;
        root.SceneSlot.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// Loaded scenes in load order, then the persistent scene.
    internal int SearchCount => _loaded.Count + 1;

    internal Scene SearchAt(int index) => index < _loaded.Count ? _loaded[index] : Persistent;

    /// Phase 9 of World.Step: the loads and unloads asked for so far, in the order asked.
    internal void ProcessRequests()
    {
        if (_requests.Count == 0) return;
        var batch = _requests;
        _requests = new List<Request>();
        _world.RunStartupHooks();
        foreach (var request in batch)
        {
            if (request.Unload != null)
            {
                if (request.Unload.IsLoaded) Unload([request.Unload], replacing: false);
                request.Operation.Complete();
                continue;
            }
            if (request.Mode == SceneLoadMode.Single) Unload(_loaded.ToArray(), replacing: true);
            var definition = request.Definition!;
            var scene = new Scene(definition.Name, definition.BuildIndex) { IsLoaded = true };
            _loaded.Add(scene);
            if (request.Mode == SceneLoadMode.Single || !_active.IsLoaded) _active = scene;
            _world.BuildScene(scene, definition.Build);
            RaiseLoaded(scene, request.Mode);
            request.Operation.Complete();
        }
    }

    private void Unload(Scene[] scenes, bool replacing)
    {
        _world.DestroyScenesNow(scenes);
        foreach (var scene in scenes)
        {
            scene.IsLoaded = false;
            _loaded.Remove(scene);
        }
        if (replacing || _active.IsLoaded) return;
        if (_loaded.Count == 0) _loaded.Add(NewStartupScene());
        _active = _loaded[0];
    }

    private void RaiseLoaded(Scene scene, SceneLoadMode mode)
    {
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene, SceneLoadMode>)handler)(scene, mode);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static Scene NewStartupScene() => new("Untitled", -1) { IsLoaded = true };

    private sealed record Definition(int BuildIndex, string Name, Action Build);

    private sealed record Request(Definition? Definition, SceneLoadMode Mode, Scene? Unload, SceneOperation Operation);
}
