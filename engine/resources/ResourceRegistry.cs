using System.Text.Json;

namespace Engine;

/// Assets by resources path (relative, '/'-separated, without extension): files of the added
/// folders (*.json configuration assets, every other file a text asset), objects registered by
/// code, and lazily built templates. A path loads to the same object until UnloadUnusedAssets,
/// which lets file assets be read again; objects and templates registered by code stay.
public sealed class ResourceRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, List<Entry>> _entries = new(StringComparer.Ordinal);
    // The paths in ordinal order, sorted when first needed after a new path: a sorted dictionary
    // costs its generic enumerator and tree types compiled and loaded as a world starts.
    private string[]? _ordered;

    internal ResourceRegistry(World world)
    {
        _world = world;
    }

    /// Registers every file below the folder (names starting with '.' are left out).
    public void AddFolder(string directory)
    {
        var root = Path.GetFullPath(directory);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The resources folder {directory} does not exist.");
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part.StartsWith('.'))) continue;
            var extension = Path.GetExtension(relative);
            var path = relative[..^extension.Length];
            var kind = extension.Equals(".json", StringComparison.OrdinalIgnoreCase) ? Kind.Configuration : Kind.Text;
            Add(path, new Entry(kind) { File = file });
        }
    }

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        path = Normalize(path);
        if (asset is EngineObject o && o.Name.Length == 0) o.Name = LastSegment(path);
        Add(path, new Entry(Kind.Object) { Asset = asset });
    }

    /// The template is built on first load, in template mode, and kept.
    public void RegisterTemplate(string path, Func<Node> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(Normalize(path), new Entry(Kind.Template) { Build = build });
    }

    /// Why the file at the path gave no asset when it was last loaded: the file and the fault its
    /// error line told; null when it loaded, was not loaded yet, or no file is registered there.
    public string? ProblemWith(string path)
    {
        if (path == null || !_entries.TryGetValue(Normalize(path), out var list)) return null;
        foreach (var entry in list)
        {
            if (entry.Problem != null) return entry.File + " " + entry.Problem;
        }
        return null;
    }

    /// Whether anything is registered at the path (nothing is loaded to tell).
    public bool Contains(string path) => path != null && _entries.ContainsKey(Normalize(path));

    /// The asset at the path that is a T (for a template, also its root's component of T), else null.
    public T? Load<T>(string path) where T : class
    {
        if (path == null || !_entries.TryGetValue(Normalize(path), out var list)) return null;
        foreach (var entry in list)
        {
            var match = Match<T>(Materialize(entry));
            if (match != null) return match;
        }
        return null;
    }

    public object? Load(string path)
    {
        if (path == null || !_entries.TryGetValue(Normalize(path), out var list)) return null;
        foreach (var entry in list)
        {
            var asset = Materialize(entry);
            if (asset != null) return asset;
        }
        return null;
    }

    /// Every T in the folder and below, in ordinal path order ("" for everything).
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder ?? "");
        if (prefix.Length > 0) prefix += "/";
        var result = new List<T>();
        foreach (var path in Ordered())
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            foreach (var entry in _entries[path])
            {
                var match = Match<T>(Materialize(entry));
                if (match != null) result.Add(match);
            }
        }
        return result.ToArray();
    }

    public void UnloadUnusedAssets()
    {
        foreach (var list in _entries.Values)
        {
            foreach (var entry in list)
            {
                if (entry.Kind is not (Kind.Configuration or Kind.Text)) continue;
                entry.Asset = null;
                entry.Failed = false;
                entry.Problem = null;
            }
        }
    }

    private void Add(string path, Entry entry)
    {
        entry.Path = path;
        if (!_entries.TryGetValue(path, out var list))
        {
            _entries.Add(path, list = new List<Entry>(1));
            _ordered = null;
        }
        list.Add(entry);
    }

    private string[] Ordered()
    {
        if (_ordered != null) return _ordered;
        var paths = new string[_entries.Count];
        _entries.Keys.CopyTo(paths, 0);
        Array.Sort(paths, StringComparer.Ordinal);
        return _ordered = paths;
    }

    private static T? Match<T>(object? asset) where T : class
    {
        if (asset == null) return null;
        if (asset is EngineObject o && !o) return null;
        if (asset is T typed) return typed;
        return asset is Node node ? node.GetComponent<T>() : null;
    }

    private object? Materialize(Entry entry)
    {
        if (entry.Asset != null || entry.Failed) return entry.Asset;
        switch (entry.Kind)
        {
            case Kind.Template:
                try
                {
                    entry.Asset = Templates.Run(_world, entry.Build!);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    entry.Failed = true;
                }
                break;
            case Kind.Text:
                try
                {
                    entry.Asset = new TextAsset(File.ReadAllBytes(entry.File!)) { Name = LastSegment(entry.Path) };
                }
                catch (IOException e)
                {
                    entry.Problem = "could not be read: " + e.Message;
                    Log.Error($"Resources: the text asset {entry.Path} {entry.Problem}");
                    entry.Failed = true;
                }
                break;
            case Kind.Configuration:
                entry.Asset = ReadConfiguration(entry.Path, entry.File!, out var problem);
                entry.Failed = entry.Asset == null;
                entry.Problem = problem;
                if (problem != null) Log.Error($"Resources: the configuration asset {entry.Path} {problem}");
                break;
        }
        return entry.Asset;
    }

    /// {"asset": "&lt;registered class name&gt;", "data": {...}}; any fault is no object and its reason.
    private static DataAsset? ReadConfiguration(string path, string file, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (IOException e)
        {
            problem = "could not be read: " + e.Message;
            return null;
        }
        string className;
        string data;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("asset", out var name) || name.ValueKind != JsonValueKind.String)
            {
                problem = "names no asset class (expected {\"asset\": \"<class>\", \"data\": {...}}).";
                return null;
            }
            className = name.GetString()!;
            if (!root.TryGetProperty("data", out var body))
            {
                data = "{}";
            }
            else if (body.ValueKind == JsonValueKind.Object)
            {
                data = body.GetRawText();
            }
            else
            {
                problem = "has \"data\" that is not an object.";
                return null;
            }
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON: " + e.Message;
            return null;
        }
        var type = AssetClasses.Resolve(className);
        if (type == null)
        {
            problem = $"names the asset class {className}, which is not registered.";
            return null;
        }
        try
        {
            var asset = AssetClasses.Create(type);
            JsonRecords.FromJsonOverwrite(data, asset);
            asset.Name = LastSegment(path);
            return asset;
        }
        catch (Exception e)
        {
            problem = $"could not be read into {className}: {e.Message}";
            return null;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private enum Kind
    {
        Configuration,
        Text,
        Object,
        Template,
    }

    private sealed class Entry(Kind kind)
    {
        public Kind Kind { get; } = kind;
        public string Path { get; set; } = "";
        public string? File { get; init; }
        public Func<Node>? Build { get; init; }
        public object? Asset { get; set; }
        public bool Failed { get; set; }
        /// Why its file gave no asset, as its error line told it; null otherwise.
        public string? Problem { get; set; }
    }
}
