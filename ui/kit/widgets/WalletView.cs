using System.Globalization;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// The Dravels balance, kept in step with the wallet once the application is initialised.
public sealed class WalletView : Behaviour
{
    public Label? amountText;

    private IStatefulEvent<int>? _credits;

    protected override void OnCreated() => App.InitPromise.Done(Bind);

    // A destroyed view is no longer reached by balance changes.
    protected override void OnDestroyed()
    {
        if (_credits != null) _credits.OnValueChanged -= Show;
        _credits = null;
    }

    private void Bind()
    {
        if (!this) return;
        var app = App.Core;
        var wallet = app == null ? null : app.GetModule<IWalletManager>();
        if (wallet == null) return;
        _credits = wallet.Credits;
        Show(_credits.Value);
        _credits.OnValueChanged += Show;
    }

    private void Show(int credits)
    {
        if (amountText) amountText!.Text = credits.ToString(CultureInfo.InvariantCulture);
    }
}
