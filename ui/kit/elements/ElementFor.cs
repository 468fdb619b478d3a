using Engine;

namespace Ulvenca.Utils.UI;

/// A row bound to one value; a click on it is reported with the row.
public abstract class ElementFor<T> : Element, IPointerClickReceiver
{
    public event Action<ElementFor<T>>? OnClick;

    public bool Interactable { get; set; } = true;

    public T Value { get; private set; } = default!;

    public void SetUp(T value)
    {
        Value = value;
        OnSetUp(value);
    }

    public virtual void OnPointerClicked(PointerEvent pointer)
    {
        if (!Interactable) return;
        OnClicked();
        OnClick?.Invoke(this);
    }

    protected abstract void OnClicked();

    protected abstract void OnSetUp(T value);
}
