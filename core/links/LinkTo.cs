using Engine;

namespace Ulvenca.Core;

/// A link to an asset of class T, loaded from the resources on first use and kept while it lives.
[Serializable]
public class LinkTo<T> : Link where T : class
{
    private T? _cachedObject;

    /// Tries again on every use while nothing is found.
    public T? Value
    {
        get
        {
            if (EngineObject.IsPresent(_cachedObject)) return _cachedObject;
            if (Path == null) return null;
            _cachedObject = Resources.Load<T>(ResourcesPath);
            return _cachedObject;
        }
    }

    /// Does not load anything unless the path is "null", where an asset may still be registered.
    public override bool HasValue
    {
        get
        {
            if (Path == null) return false;
            if (Path != NULL) return true;
            return EngineObject.IsPresent(Resources.Load<T>(NULL));
        }
    }

    public override void Reset()
    {
        base.Reset();
        _cachedObject = null;
    }

    public static implicit operator T?(LinkTo<T>? link) => link is null ? null : link.Value;
}
