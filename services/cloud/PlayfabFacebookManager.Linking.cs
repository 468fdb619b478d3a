/*
 * Ties a Facebook profile to the backend account, unties it again, and links the device's
 * identifier to that account. LinkAccount hands one promise down its whole path:
 * LinkFacebookAccount finds or obtains a Facebook profile, then LinkWithProfile gets a backend
 * session and sends the access token. UnlinkAccount takes a shorter way and needs a connection
 * that already exists. In both, the local cloud profile changes only after the backend has
 * confirmed. LinkDevice stands apart and picks its request by platform.
 */
using Engine;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

// Linking the account to Facebook and, after a social login, to the device.
public sealed partial class PlayfabFacebookManager
{
    public IPromise<FacebookProfile> LinkAccount()
    {
        Log("Trying to link Facebook account...");
        if (!HasFacebook)
        {
            LogError(NoFacebookLine);
            return Promise<FacebookProfile>.Rejected(new Exception(NoFacebookMessage));
        }
        var promise = Promise<FacebookProfile>.Create();
        // The HasFacebook test has to come first, as this method uses _facebook without a check of
        // its own.
        LinkFacebookAccount(promise);
        return promise;
    }

    public IPromise UnlinkAccount()
    {
        if (!HasFacebook)
        {
            LogError(NoFacebookLine);
            return Promise.Rejected(new Exception(NoFacebookMessage));
        }
        // Unlike linking, unlinking starts no login: without a connection it rejects at once.
        // HasAuth is tested first because the rest of the method, the reply's callback included,
        // uses _auth directly.
        if (!HasAuth || !_auth!.Connected.Value) return Promise.Rejected(new Exception("Cannot unlink facebook account! Not connected!"));
        if (!IsLinked()) return Promise.Rejected(new Exception("Facebook account not linked!"));

        Log("Trying to unlink Facebook account...");
        var promise = Promise.Create();
        Action<string> fail = message =>
        {
            promise.Reject(new Exception(message));
            Log("Error trying to unlink Facebook account! " + message);
        };
        try
        {
            Client.UnlinkFacebookAccount(new UnlinkFacebookAccountRequest(),
                MainThread.Deliver<UnlinkFacebookAccountResult>(_ =>
                {
                    // Runs only on the backend's confirmation; after an error the profile keeps
                    // its link and Facebook stays logged in. The presence test is needed because a
                    // cloud Logout during the request leaves Profile null.
                    if (EngineObject.IsPresent(_auth.Profile)) _auth.Profile!.UnlinkFacebookProfile();
                    _facebook!.Logout();
                    promise.Resolve();
                    Log("Facebook account unlinked!");
                }),
                MainThread.Deliver<BackendError>(error => fail(error.ErrorMessage)));
        }
        catch (Exception e)
        {
            fail(e.Message);
        }
        return promise;
    }

    private void LinkFacebookAccount(Promise<FacebookProfile> promise)
    {
        var profile = _facebook!.Profile;
        // A Facebook profile already at hand is used as it is, and the player sees no second
        // Facebook login.
        if (profile != null)
        {
            LinkWithProfile(profile, promise);
            return;
        }
        _facebook.Login()
            .Done(result =>
            {
                // A result that is null, unsuccessful or without a profile rejects here; a login
                // that itself rejects passes its own exception on below.
                if (result != null && result.Success && result.Profile != null) LinkWithProfile(result.Profile, promise);
                else promise.Reject(new Exception(string.Empty));
            })
            .Catch(e => promise.Reject(e));
    }

    /// Logs in to the backend first when needed.
    private void LinkWithProfile(FacebookProfile profile, Promise<FacebookProfile> promise)
    {
        if (!HasAuth)
        {
            promise.Reject(new Exception("ICloudAuthentication Module not found"));
            return;
        }
        // CheckLogin runs the callback at once when logged in and connected, otherwise after a
        // successful login. If that login fails, it rejects this same promise, for example with
        // the message "UnknownError", and nothing is sent.
        _auth!.CheckLogin(() =>
        {
            Action<string> fail = message =>
            {
                Log("Facebook account linking failed: " + message);
                promise.Reject(new Exception(message));
            };
            // The try stands inside the callback because that may run later, once a login has
            // finished, when a try around CheckLogin would no longer catch anything.
            try
            {
                Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = profile.AccessToken },
                    MainThread.Deliver<LinkFacebookAccountResult>(reply =>
                    {
                        Log("Facebook account linked: " + SafeJson.Of(reply));
                        // Profile is read when the reply arrives, not when the call was made, so
                        // the link is noted on the profile held by then; with none held, the
                        // promise still resolves.
                        if (EngineObject.IsPresent(_auth.Profile)) _auth.Profile!.LinkFacebookProfile(profile);
                        promise.Resolve(profile);
                    }),
                    MainThread.Deliver<BackendError>(error => fail(error.ErrorMessage)));
            }
            catch (Exception e)
            {
                fail(e.Message);
            }
        }, promise);
    }

    /// Lets the device log in to this account by itself later; nobody waits for it.
    private IPromise LinkDevice()
    {
        var promise = Promise.Create();
        var platform = AppHost.Platform;
        // The line is a format text whose {0} takes the error code for the log; the promise is
        // rejected with the error's name instead.
        Action<string, BackendError> fail = (line, error) =>
        {
            Log(string.Format(line, error.Error));
            promise.Reject(new Exception(error.ErrorName));
        };
        try
        {
            // Android and iOS have separate requests with differently named members: the model
            // goes into AndroidDevice on one and DeviceModel on the other. Any other platform
            // rejects without a call to the backend.
            switch (platform)
            {
                case RuntimePlatform.Android:
                    Client.LinkAndroidDeviceID(
                        new LinkAndroidDeviceIDRequest { AndroidDevice = AppHost.DeviceModel, AndroidDeviceId = DeviceId, OS = AppHost.OperatingSystem },
                        MainThread.Deliver<LinkAndroidDeviceIDResult>(reply =>
                        {
                            Log("Android device linked: " + SafeJson.Of(reply));
                            promise.Resolve();
                        }),
                        MainThread.Deliver<BackendError>(error => fail("Android device linking failed: {0}", error)));
                    break;
                case RuntimePlatform.IPhone:
                    // In the initializer the left DeviceId is the request's member and the right
                    // one is this class's property.
                    Client.LinkIOSDeviceID(
                        new LinkIOSDeviceIDRequest { DeviceId = DeviceId, DeviceModel = AppHost.DeviceModel, OS = AppHost.OperatingSystem },
                        MainThread.Deliver<LinkIOSDeviceIDResult>(reply =>
                        {
                            Log("IOS device linked: " + SafeJson.Of(reply));
                            promise.Resolve();
                        }),
                        MainThread.Deliver<BackendError>(error => fail("IOS device linking failed: {0}", error)));
                    break;
                default:
                    promise.Reject(new Exception(string.Format("PLAYFAB: {0} platform not supported for linking device id.", platform)));
                    break;
            }
        }
        catch (Exception e)
        {
            // Catches what the client call or the reading of the device values throws, so the
            // caller gets a rejected promise and not an exception.
            promise.Reject(e);
        }
        return promise;
    }

    /// The client library's own device identifier; a client made without one uses the device's.
    private static string DeviceId
    {
        get
        {
            // Read anew for each request, so a change to the client's setting counts from the next
            // link on.
            var own = Client.Settings.DeviceId;
            return string.IsNullOrEmpty(own) ? AppHost.DeviceUniqueIdentifier : own;
        }
    }
}
