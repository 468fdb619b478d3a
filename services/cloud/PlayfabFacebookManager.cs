/*
 * Turns a Facebook sign-in into a backend login. Login reuses the profile the Facebook module
 * already holds or asks it to sign in, and both paths meet in SendFacebookLogin, which sends the
 * access token and passes the returned player payload to the authentication module. One promise,
 * created in Login, is carried through these steps, and failures resolve it with a
 * CloudActionResult instead of rejecting it. GetInitPromise must have run first, because it fills
 * the module references that the other methods test.
 */
using Engine;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// Social login and account linking: logs in to the backend with the access token of a Facebook
/// sign-in, links and unlinks the current account, and after a social login links the device.
/// The sign-in itself comes from an IFacebookProfile module; without one every operation fails.
/// Access tokens never reach a log line.
[Configurable(typeof(PlayfabConfig))]
[DependsOnModules(typeof(IFacebookProfile), typeof(ICloudAuthentication), typeof(INetworkManager))]
public sealed partial class PlayfabFacebookManager : Module, IFacebookCloudAuthentication
{
    private const string NoFacebookLine = "Cannot use Facebook. IFacebookProfile Module not found";
    private const string NoFacebookMessage = "IFacebookProfile Module not found";

    /// <summary>
    /// PlayfabProfile reads both parts: id, name and avatar from the player profile, the Facebook
    /// link from the account info. Without the account info a linked account would look unlinked.
    /// </summary>
    private readonly GetPlayerCombinedInfoRequestParams _infoRequestParameters = new() { GetPlayerProfile = true, GetUserAccountInfo = true };
    private IFacebookProfile? _facebook;
    private ICloudAuthentication? _auth;
    private PlayfabConfig? _config;

    public PlayfabFacebookManager()
    {
    }

    public PlayfabFacebookManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public event Action OnLogin = () => { };

    /// <summary>
    /// Does not ask whether the player is logged in, so it can return a profile while IsLinked is
    /// false.
    /// </summary>
    public FacebookProfile? Profile => HasAuth && EngineObject.IsPresent(_auth!.Profile) ? _auth.Profile!.FacebookProfile : null;

    private bool HasFacebook => EngineObject.IsPresent(_facebook);

    private bool HasAuth => EngineObject.IsPresent(_auth);

    private static BackendClient Client => BackendConnection.Client;

    public bool IsLinked() => HasAuth && _auth!.LoggedIn && EngineObject.IsPresent(_auth.Profile) && _auth.Profile!.LinkedToFacebook();

    public IPromise<CloudActionResult> Login()
    {
        if (!HasFacebook)
        {
            LogError(NoFacebookLine);
            return Promise<CloudActionResult>.Resolved(CloudActionResult.UnknownError);
        }
        var promise = Promise<CloudActionResult>.Create();
        LoginWithFacebook(promise);
        return promise;
    }

    protected override IPromise GetInitPromise()
    {
        // Either module may be absent here. Initialisation still resolves at once, and the
        // operations test for the modules when they are called.
        _auth = App.GetModule<ICloudAuthentication>();
        _facebook = App.GetModule<IFacebookProfile>();
        _config = GetModuleConfig<PlayfabConfig>();
        return Promise.Resolved();
    }

    private void LoginWithFacebook(Promise<CloudActionResult> promise)
    {
        // Login has already checked that the module is present. A profile held from an earlier
        // sign-in skips the sign-in step.
        var profile = _facebook!.Profile;
        if (profile != null)
        {
            SendFacebookLogin(profile, promise);
            return;
        }
        Log("Facebook profile not found. Logging in...");
        _facebook.Login()
            .Done(result =>
            {
                // A sign-in that completes without a profile has no token to send, so it ends as a
                // failure just like a thrown error.
                if (result != null && result.Profile != null)
                {
                    Log("Logged in to Facebook. Proceeding...");
                    SendFacebookLogin(result.Profile, promise);
                    return;
                }
                Log("Logging to Facebook failed: " + (result == null ? "" : result.Error));
                promise.Resolve(CloudActionResult.UnknownError);
            })
            .Catch(e =>
            {
                Log("Logging to Facebook failed: " + e.Message);
                promise.Resolve(CloudActionResult.UnknownError);
            });
    }

    /// Any refusal of the backend counts as no account for this sign-in.
    private void SendFacebookLogin(FacebookProfile profile, Promise<CloudActionResult> promise)
    {
        Log("Logging to Facebook using access token...");
        var request = new LoginWithFacebookRequest
        {
            AccessToken = profile.AccessToken,
            // Unset, the client sends the title id the cloud login gave it.
            TitleId = _config != null && _config.HasTitleId ? _config.TitleId : null,
            InfoRequestParameters = _infoRequestParameters,
        };
        try
        {
            Client.LoginWithFacebook(request,
                MainThread.Deliver<LoginResult>(result =>
                {
                    Log("Logged to Facebook. Getting player info...");
                    // The reply arrives some time after the request, so the module is tested again
                    // here. Without it the backend login is not processed, and neither OnLogin nor
                    // LinkDevice runs.
                    if (!HasAuth)
                    {
                        promise.Resolve(CloudActionResult.UnknownError);
                        return;
                    }
                    // From here the authentication module has the promise, and this method does
                    // not settle it. OnLogin and LinkDevice follow as soon as the call returns,
                    // without waiting for the promise.
                    _auth!.ProcessExternalLogin(result.InfoResultPayload, promise);
                    OnLogin();
                    LinkDevice();
                }),
                MainThread.Deliver<BackendError>(error =>
                {
                    Log("Logging to Facebook using access token failed! " + error.ErrorMessage);
                    // Callers can tell the failures apart: an error reply gives AccountNotFound,
                    // while a missing module, a failed sign-in or an exception gives UnknownError.
                    promise.Resolve(CloudActionResult.AccountNotFound);
                }));
        }
        catch (Exception e)
        {
            // Refused by the client before anything was sent.
            Log("Logging to Facebook using access token failed! " + e.Message);
            promise.Resolve(CloudActionResult.UnknownError);
        }
    }
}
