using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// A yes/cancel question. The caller asks with ShowDialog and then shows the window.
public sealed class DialogWindow : Window
{
    public Label? messageText;
    public Label? cancelText;
    public Label? yesText;
    public Button? yesButton;
    public Button? cancelButton;

    private Promise<bool>? _promise;

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        if (cancelButton) cancelButton!.Clicked.AddListener(OnCancelClick);
        if (yesButton) yesButton!.Clicked.AddListener(OnYesClick);
    }

    /// Drops an earlier unanswered question without settling it; does not show the window.
    public IPromise<bool> ShowDialog(string messageKey, string yesKey = "#yes", string cancelKey = "#cancel")
    {
        _promise = Promise<bool>.Create();
        if (messageText) LocalTexts.Show(messageText!, messageKey);
        if (cancelText) LocalTexts.Show(cancelText!, cancelKey);
        if (yesText) LocalTexts.Show(yesText!, yesKey);
        return _promise;
    }

    private void OnYesClick() => Answer(true);

    private void OnCancelClick() => Answer(false);

    private void Answer(bool yes)
    {
        var promise = _promise;
        _promise = null;
        if (promise != null) promise.Resolve(yes);
        Hide();
    }
}
