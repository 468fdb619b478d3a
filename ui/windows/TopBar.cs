using Engine;
using Ulvenca.Core;

namespace Ulvenca.Windows;

/// The bar that full-screen windows may show; its content is set on its object. Shown and
/// hidden by its own canvas, so the object stays active.
public class TopBar : Behaviour, ITopBar
{
    private Canvas? _canvas;
    private bool _shown;

    public virtual LayoutRect LayoutRect { get; private set; } = null!;

    public virtual bool IsShown
    {
        get => _shown;
        set
        {
            _shown = value;
            if (value) Show();
            else Hide();
        }
    }

    public virtual void Init()
    {
        _canvas = GetComponent<Canvas>();
        LayoutRect = UiNodes.LayoutRectOf(this);
        App.InitPromise.Done(OnInit);
    }

    public virtual void Hide()
    {
        if (_canvas) _canvas!.Enabled = false;
    }

    public virtual void Show()
    {
        if (_canvas) _canvas!.Enabled = true;
    }

    /// Runs once the application is initialised.
    protected virtual void OnInit()
    {
    }
}
