using Engine;

namespace Ulvenca.Utils.UI;

/// A list row: cloned from a set's template, bound, shown and hidden by the set.
public class Element : Behaviour
{
    private LayoutRect? _layoutRect;

    public LayoutRect LayoutRect
    {
        get
        {
            if (!_layoutRect) _layoutRect = (LayoutRect)Transform;
            return _layoutRect!;
        }
    }

    public virtual void Clear()
    {
    }

    /// One-time set-up of a freshly cloned row.
    public virtual void Init()
    {
    }

    public virtual void Show() => Node.SetActive(true);

    public virtual void Hide() => Node.SetActive(false);
}
