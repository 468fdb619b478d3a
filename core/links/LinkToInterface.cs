/*
 * Reaches a component through its template: the path loads a Node, and T is then looked up on it.
 * Value returns the component of the loaded template itself; nothing is instantiated here.
 */
using Engine;

namespace Ulvenca.Core;

/// A link to an object template whose root carries a component implementing T.
[Serializable]
public class LinkToInterface<T> : Link where T : class
{
    private T? _cachedObject;

    public override bool HasValue
    {
        get
        {
            if (EngineObject.IsPresent(_cachedObject)) return true;
            if (Path == null || Path == NULL) return false;
            // The path alone cannot show that the component exists, so this test loads the
            // template until Value has cached a component.
            var template = Resources.Load<Node>(ResourcesPath);
            return template && EngineObject.IsPresent(template!.GetComponent<T>());
        }
    }

    public T? Value
    {
        get
        {
            if (EngineObject.IsPresent(_cachedObject)) return _cachedObject;
            if (Path == null) return null;
            var template = Resources.Load<Node>(ResourcesPath);
            if (!template) return null;
            _cachedObject = template!.GetComponent<T>();
            return _cachedObject;
        }
    }

    public override void Reset()
    {
        base.Reset();
        // The cached component belongs to the path held before the record was read, so it must go.
        _cachedObject = null;
    }

    public static implicit operator T?(LinkToInterface<T>? link) => link is null ? null : link.Value;
}
