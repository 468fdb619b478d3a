using Engine;
using Ulvenca.Core;

namespace Ulvenca.Windows;

/// A screen or pop-up with one instance owned by the windows manager. Show and Hide go through
/// the manager's queue; the manager drives SetShown, SetHidden and the hooks.
public abstract class Window : Behaviour, IWindow
{
    // Set on the template.
    public CanvasType canvasType;
    public bool isFullScreen;
    public bool showTopBar;
    /// Hidden by switching its canvas off while its object stays active.
    public bool keepAlive;
    public Button? closeButton;

    private bool _isShown;
    private LayoutRect? _layoutRect;
    private WindowsManager? _windowsManager;
    private Promise? _hidePromise;
    private Vector3 _defaultLocalPosition;
    private Canvas? _canvas;

    public CanvasType CanvasType => canvasType;

    public bool ShowTopBar => showTopBar;

    public bool KeepAlive => keepAlive;

    public bool CanBeClosed => closeButton;

    public virtual bool IsFullScreen => isFullScreen;

    public virtual bool IsShown => _isShown;

    public virtual LayoutRect LayoutRect
    {
        get
        {
            if (!_layoutRect) _layoutRect = UiNodes.LayoutRectOf(this);
            return _layoutRect!;
        }
    }

    public virtual IPromise HidePromise => _hidePromise ??= Promise.Create();

    public virtual void Show() => _windowsManager!.Show(this);

    public virtual void Hide() => _windowsManager!.Hide(this);

    /// Called once by the manager, before the window is placed on its canvas; overrides call it first.
    public virtual void Init(WindowsManager windowsManager)
    {
        _defaultLocalPosition = LayoutRect.LocalPosition;
        _windowsManager = windowsManager;
        if (closeButton) closeButton!.Clicked.AddListener(OnCloseClicked);
    }

    protected virtual void OnAppInitialized()
    {
    }

    protected virtual void OnStartShowing()
    {
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnStartHiding()
    {
    }

    protected virtual void OnHidden()
    {
    }

    protected void SetCloseButtonActive(bool active)
    {
        if (closeButton) closeButton!.Node.SetActive(active);
    }

    /// The manager's entry point into the hooks.
    internal void Raise(WindowHook hook)
    {
        switch (hook)
        {
            case WindowHook.OnAppInitialized:
                OnAppInitialized();
                break;
            case WindowHook.OnStartShowing:
                OnStartShowing();
                break;
            case WindowHook.OnShown:
                OnShown();
                break;
            case WindowHook.OnStartHiding:
                OnStartHiding();
                break;
            case WindowHook.OnHidden:
                OnHidden();
                break;
        }
    }

    internal void SetShown()
    {
        if (!IsFullScreen) LayoutRect.SetAsLastSibling();
        if (keepAlive) GetCanvas().Enabled = true;
        else Node.SetActive(true);
        _isShown = true;
        LayoutRect.LocalPosition = _defaultLocalPosition;
    }

    internal void SetHidden()
    {
        if (keepAlive) GetCanvas().Enabled = false;
        else Node.SetActive(false);
        _isShown = false;
        if (_hidePromise == null) return;
        _hidePromise.Resolve();
        _hidePromise = null;
    }

    private void OnCloseClicked() => _windowsManager!.OnBackClick(this);

    private Canvas GetCanvas()
    {
        if (_canvas) return _canvas!;
        _canvas = GetComponent<Canvas>();
        if (!_canvas) _canvas = AddComponent<Canvas>();
        return _canvas!;
    }
}
