using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils.UI;

/// Signs in to or out of the social network. Stays inert in an application without a
/// social-network profile module.
public sealed class FacebookLoginButton : Behaviour, IPointerClickReceiver
{
    public Label? statusText;
    public Node? statusCheckmark;
    /// Optional.
    public Label? nameText;

    private readonly ProfileName _name = new();
    private IFacebookProfile? _facebook;
    private bool _setUp;
    private bool _waiting;

    public void UpdateProfile(FacebookProfile profile)
    {
        if (statusCheckmark) statusCheckmark!.SetActive(true);
        if (statusText) LocalTexts.Show(statusText!, "#logout");
        _name.Show(nameText, profile);
    }

    public void SetLoggedOut()
    {
        _name.Clear(nameText);
        if (statusText) LocalTexts.Show(statusText!, "#login");
        if (statusCheckmark) statusCheckmark!.SetActive(false);
    }

    public void OnPointerClicked(PointerEvent pointer)
    {
        var facebook = _facebook;
        if (facebook == null) return;
        if (facebook.Profile != null)
        {
            facebook.Logout();
            SetLoggedOut();
            return;
        }
        facebook.Login().Done(result =>
        {
            if (!this) return;
            if (result != null && result.Success && result.Profile != null) UpdateProfile(result.Profile);
            else SetLoggedOut();
        });
    }

    protected override void OnEnabled()
    {
        if (_setUp || _waiting) return;
        _waiting = true;
        App.InitPromise.Done(SetUp);
    }

    protected override void OnDestroyed()
    {
        if (_facebook != null) _facebook.OnLogin -= OnLogin;
        _facebook = null;
    }

    private void SetUp()
    {
        _waiting = false;
        if (!this || _setUp) return;
        var facebook = AppModules.Get<IFacebookProfile>();
        if (facebook == null) return;
        _setUp = true;
        _facebook = facebook;
        facebook.OnLogin += OnLogin;
        var profile = facebook.Profile;
        if (profile != null) UpdateProfile(profile);
        else SetLoggedOut();
    }

    private void OnLogin(FacebookProfile profile) => UpdateProfile(profile);
}
