using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// Links the cloud account to the social account, or unlinks it. Hides itself in an
/// application without social linking.
public sealed class LinkFacebookButton : Behaviour, IPointerClickReceiver
{
    public Label? statusText;
    public Node? loadingIcon;
    public Node? statusCheckmark;
    public Node? contentRoot;
    /// Optional.
    public Label? nameText;

    private readonly ProfileName _name = new();
    private IFacebookCloudAuthentication? _facebook;
    private bool _setUp;
    private bool _waiting;

    public void SetLoading(bool loading)
    {
        if (loadingIcon) loadingIcon!.SetActive(loading);
        if (contentRoot) contentRoot!.SetActive(!loading);
    }

    public void SetLinked(FacebookProfile? profile)
    {
        SetLoading(false);
        if (statusCheckmark) statusCheckmark!.SetActive(true);
        if (statusText) LocalTexts.Show(statusText!, "#unlink_account");
        _name.Show(nameText, profile);
    }

    public void SetUnlinked()
    {
        SetLoading(false);
        _name.Clear(nameText);
        if (statusText) LocalTexts.Show(statusText!, "#link_account");
        if (statusCheckmark) statusCheckmark!.SetActive(false);
    }

    /// A click while waiting only takes the spinner away; the pending request still lands.
    public void OnPointerClicked(PointerEvent pointer)
    {
        if (loadingIcon && loadingIcon!.ActiveSelf)
        {
            SetLoading(false);
            return;
        }
        var facebook = _facebook;
        if (facebook == null) return;
        SetLoading(true);
        if (facebook.IsLinked())
        {
            facebook.UnlinkAccount()
                .Done(() =>
                {
                    if (this) SetUnlinked();
                })
                .Catch(OnFailed);
            return;
        }
        facebook.LinkAccount()
            .Done(profile =>
            {
                if (this) SetLinked(profile);
            })
            .Catch(OnFailed);
    }

    protected override void OnEnabled()
    {
        if (_setUp || _waiting) return;
        _waiting = true;
        App.InitPromise.Done(SetUp);
    }

    protected override void OnDestroyed()
    {
        if (_facebook != null) _facebook.OnLogin -= Refresh;
        _facebook = null;
    }

    private void SetUp()
    {
        _waiting = false;
        if (!this || _setUp) return;
        var facebook = AppModules.Get<IFacebookCloudAuthentication>();
        if (facebook == null)
        {
            Node.SetActive(false);
            return;
        }
        _setUp = true;
        _facebook = facebook;
        facebook.OnLogin += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        if (_facebook == null) return;
        SetLoading(false);
        if (_facebook.IsLinked()) SetLinked(_facebook.Profile);
        else SetUnlinked();
    }

    private void OnFailed(Exception error)
    {
        if (this) SetLoading(false);
        AppModules.ShowPopUp(error.Message);
        Log.Exception(error);
    }
}
