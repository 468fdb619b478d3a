using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// Asks for a text of a few characters; answers with it on confirm.
public sealed class EnterTextWindow : WindowWithArgsAndResult<EnterTextArgs, string>
{
    public TextInput? textField;
    public Label? title;
    public Button? confirmButton;

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        if (confirmButton) confirmButton!.Clicked.AddListener(OnConfirmClick);
    }

    protected override void OnStartShowing(EnterTextArgs args)
    {
        if (ArgumentsMissing())
        {
            Reject(new InvalidOperationException(nameof(EnterTextWindow) + " was shown without its arguments"));
            Hide();
            return;
        }
        if (title) LocalTexts.Show(title!, args.titleKey);
        if (!textField) return;
        textField!.Text = args.originalText;
        textField.CharacterLimit = args.characherLimit;
    }

    /// A text that is too short gets a toast and leaves the window open.
    private void OnConfirmClick()
    {
        if (Arguments == null) return;
        var text = textField ? textField!.Text : "";
        if (text.Length < Arguments.minCharsAmount)
        {
            var app = App.Core;
            var windows = app == null ? null : app.WindowsManager;
            if (windows != null) windows.Show<PopUpMessage, string>("#too_short");
            return;
        }
        Resolve(text);
        Hide();
    }
}
