using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// A button that runs an asynchronous action, one at a time, showing its loading group meanwhile.
public sealed class AsyncButton : Behaviour
{
    public Node? loadingGroup;
    public Node? mainGroup;

    private Button? _button;
    private Func<IPromise>? _promise;
    private bool _loading;

    /// The engine button on the same object.
    public Button? Button
    {
        get
        {
            if (!_button) _button = GetComponent<Button>();
            return _button;
        }
    }

    /// True while the last action's promise is unsettled; it outlives disabling.
    public bool Loading => _loading;

    public void Init(Func<IPromise> promise) => _promise = promise;

    protected override void OnCreated()
    {
        var button = Button;
        if (button) button!.Clicked.AddListener(OnClick);
    }

    protected override void OnEnabled() => SetLoadingLook(false);

    private void OnClick()
    {
        if (_promise == null || _loading) return;
        _loading = true;
        var promise = _promise();
        SetLoadingLook(true);
        promise.Always(() =>
        {
            if (this) SetLoadingLook(false);
            _loading = false;
        });
    }

    private void SetLoadingLook(bool loading)
    {
        if (loadingGroup) loadingGroup!.SetActive(loading);
        if (mainGroup) mainGroup!.SetActive(!loading);
    }
}
