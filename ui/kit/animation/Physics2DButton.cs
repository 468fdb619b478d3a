using Engine;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ulvenca.Utils;

/// A clickable object of the 2D physics world. It registers with the event manager on its first
/// listener, once the application's modules are up, and never unregisters.
public class Physics2DButton : Behaviour, IPhysics2DClick
{
    /// Optional: the bounce on the same object.
    public BounceAnimation? bounce;

    [Serialized] private EngineEvent _onClick = new();
    private bool _registered;

    public bool Interactable { get; set; } = true;

    /// Written by the event manager.
    public virtual bool IsPointerDown { get; set; }

    public void AddListener(Action action)
    {
        if (!_registered)
        {
            _registered = true;
            App.WaitForState(AppState.ModulesInitialized, Register);
        }
        _onClick.AddListener(action);
    }

    public void RemoveListener(Action action) => _onClick.RemoveListener(action);

    public void RemoveAllListeners() => _onClick.RemoveAllListeners();

    public virtual void OnClick(Vector3 point)
    {
        if (!Interactable) return;
        _onClick.Invoke();
        if (bounce) bounce!.Release();
    }

    public virtual void OnPointerDown(Vector3 point)
    {
        if (Interactable && bounce) bounce!.Click();
    }

    public virtual void OnPointerUp(Vector3 point)
    {
        if (bounce) bounce!.Release();
    }

    protected override void OnCreated() => bounce = GetComponent<BounceAnimation>();

    private void Register()
    {
        var eventManager = App.Core?.GetModule<IEventManager>();
        if (eventManager != null) eventManager.Register(this);
        else Log.Error("Physics2DButton requires IEventManager module!");
    }
}
