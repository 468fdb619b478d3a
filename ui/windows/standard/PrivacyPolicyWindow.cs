using Engine;
using Ulvenca.Windows;

namespace Ulvenca.Utils.UI;

/// The consent question: the policy text with its links, an agreement toggle that enables
/// accept, and an optional refusal button.
public sealed partial class PrivacyPolicyWindow : WindowWithArgsAndResult<PrivacyPolicyWindow.Args, bool>
{
    public Button? acceptButton;
    public SimpleToggle? agreementToggle;
    public HyperLink? privacyText;
    /// Optional; answers no.
    public Button? denyButton;

    public override void Init(WindowsManager windowsManager)
    {
        base.Init(windowsManager);
        if (acceptButton) acceptButton!.Clicked.AddListener(OnAcceptClick);
        if (agreementToggle) agreementToggle!.OnValueChanged.AddListener(OnAgreementChanged);
        if (denyButton) denyButton!.Clicked.AddListener(OnDenyClick);
    }

    public void OnDenyClick()
    {
        Resolve(false);
        Hide();
    }

    protected override void OnStartShowing(Args arguments)
    {
        if (privacyText) privacyText!.Text.Text = arguments.messageBody;
        if (agreementToggle) agreementToggle!.SetValue(arguments.acceptedByDefault);
        if (acceptButton) acceptButton!.Interactable = arguments.acceptedByDefault;
    }

    private void OnAgreementChanged(bool agreed)
    {
        if (acceptButton) acceptButton!.Interactable = agreed;
    }

    private void OnAcceptClick()
    {
        Resolve(true);
        Hide();
    }
}
