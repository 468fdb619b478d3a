using Engine;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// A message by localization key with an OK button that closes it.
public sealed class PopUpWindow : WindowWithArgs<string>
{
    public Label? messageText;
    public Button? okayButton;

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        if (okayButton) okayButton!.Clicked.AddListener(Hide);
    }

    protected override void OnStartShowing(string messageKey)
    {
        if (messageText) LocalTexts.Show(messageText!, messageKey);
    }
}
