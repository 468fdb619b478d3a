using System.Reflection;
using Engine;

namespace Ulvenca.Core;

/// A resources-relative reference to an asset. Links compare and hash by their path; the hash is
/// computed on first use and dropped whenever the link is read from storage.
[Serializable]
public class Link : ILink, IRecordHooks
{
    public const string PathPropertyName = "Path";
    public const string NULL = "null";

    private int _cachedHash;

    public string Path = NULL;

    /// A null path (an asset built in code may leave one) points nowhere, as "null" does.
    public virtual bool HasValue => Path != null && Path != NULL;

    public bool IsEmpty => string.IsNullOrEmpty(Path) || Path == NULL;

    /// What is loaded: the path without its file extension.
    public string ResourcesPath => (GetPath() ?? NULL).RemoveExtention();

    public virtual string GetPath() => Path;

    public string GetName()
    {
        var path = Path ?? "";
        return path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
    }

    public virtual void Reset() => _cachedHash = 0;

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize() => Reset();

    void IRecordHooks.OnBeforeWrite() => OnBeforeSerialize();

    void IRecordHooks.OnAfterRead() => OnAfterDeserialize();

    public override string ToString() => (Path ?? "").Replace('/', '-').Replace('\\', '-');

    public override int GetHashCode()
    {
        if (_cachedHash != 0) return _cachedHash;
        // A path whose hash is 0 is simply hashed again on each call.
        _cachedHash = Path?.GetHashCode() ?? 0;
        return _cachedHash;
    }

    public override bool Equals(object? obj) => obj is Link other && other.GetHashCode() == GetHashCode();

    public static bool operator ==(Link? a, Link? b)
    {
        if (a is null || b is null) return a is null && b is null;
        return a.GetHashCode() == b.GetHashCode();
    }

    public static bool operator !=(Link? a, Link? b) => !(a == b);

    /// Strips the leading "Assets/" of an authoring-tool asset path.
    public static string AssetToLinkPath(string assetPath) => assetPath.Length <= 7 ? "" : assetPath[7..];

    public static string GetLinkFolder(Type linkType) => linkType.GetCustomAttribute<LinkFolderAttribute>(true)?.folder ?? "";

    public static T Create<T>(string path) where T : Link, new() => new() { Path = path };

    public static T Create<T>(string folder, EngineObject asset) where T : Link, new()
    {
        var linkFolder = GetLinkFolder(typeof(T));
        var path = linkFolder.Length > 0 ? linkFolder + "/" : "";
        if (!string.IsNullOrEmpty(folder)) path += folder + "/";
        return new T { Path = path + asset.Name };
    }

    public static T CreateNull<T>() where T : Link, new() => new() { Path = NULL };
}
