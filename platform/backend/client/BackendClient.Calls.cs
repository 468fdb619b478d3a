/*
 * Gives each backend call a typed public method that passes its name, request and callbacks to
 * SendLogin or Send. The two logins go through SendLogin, which needs no session and stores the
 * one the answer brings. The others go through Send, which throws BackendNotLoggedInException at
 * once when no login has succeeded or the session was dropped. Each method returns once the call
 * is queued, and its outcome arrives later through one of the two callbacks. The name also ends up
 * in the error's ApiEndpoint and in log lines.
 */
using Wire.Models;

namespace Platform.Backend.Client;

public sealed partial class BackendClient
{
    /// <summary>
    /// A null TitleId is filled from the settings, trimmed; if the title id is still null or empty,
    /// SendLogin throws InvalidOperationException to the caller before anything is sent.
    /// </summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        SendLogin("LoginWithCustomID", request, onResult, onError);

    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        SendLogin("LoginWithFacebook", request, onResult, onError);

    /// <summary>
    /// Even here the answer's data must deserialize to a non-null result: JSON null reaches onError
    /// as a malformed answer.
    /// </summary>
    public void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountResult> onResult,
        Action<BackendError> onError) =>
        Send("LinkFacebookAccount", request, onResult, onError);

    public void UnlinkFacebookAccount(UnlinkFacebookAccountRequest request, Action<UnlinkFacebookAccountResult> onResult,
        Action<BackendError> onError) =>
        Send("UnlinkFacebookAccount", request, onResult, onError);

    /// <summary>
    /// The lambda edits the JSON written from the request, not the request object, so a reused
    /// request does not keep the filled-in id.
    /// </summary>
    public void LinkAndroidDeviceID(LinkAndroidDeviceIDRequest request, Action<LinkAndroidDeviceIDResult> onResult,
        Action<BackendError> onError) =>
        Send("LinkAndroidDeviceID", request, onResult, onError, json => FillDeviceId(json, "AndroidDeviceId"));

    /// <summary>
    /// The member name differs from Android's "AndroidDeviceId"; it has to match the request's JSON
    /// member, or a device id the caller gave would be missed and a second member added.
    /// </summary>
    public void LinkIOSDeviceID(LinkIOSDeviceIDRequest request, Action<LinkIOSDeviceIDResult> onResult,
        Action<BackendError> onError) =>
        Send("LinkIOSDeviceID", request, onResult, onError, json => FillDeviceId(json, "DeviceId"));

    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult> onResult, Action<BackendError> onError) =>
        Send("GetTitleData", request, onResult, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onResult, Action<BackendError> onError) =>
        Send("GetUserData", request, onResult, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onResult, Action<BackendError> onError) =>
        Send("UpdateUserData", request, onResult, onError);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request,
        Action<UpdateUserTitleDisplayNameResult> onResult, Action<BackendError> onError) =>
        Send("UpdateUserTitleDisplayName", request, onResult, onError);

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onResult,
        Action<BackendError> onError) =>
        Send("ExecuteCloudScript", request, onResult, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onResult,
        Action<BackendError> onError) =>
        Send("UpdatePlayerStatistics", request, onResult, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onResult, Action<BackendError> onError) =>
        Send("GetLeaderboard", request, onResult, onError);

    /// <summary>
    /// Shares GetLeaderboardResult with GetLeaderboard, so a change to that type affects both
    /// calls.
    /// </summary>
    public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult> onResult,
        Action<BackendError> onError) =>
        Send("GetFriendLeaderboard", request, onResult, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request,
        Action<GetLeaderboardAroundPlayerResult> onResult, Action<BackendError> onError) =>
        Send("GetLeaderboardAroundPlayer", request, onResult, onError);

    /// <summary>
    /// An id given by the caller wins; null or "" is replaced by Settings.DeviceId. If that is null
    /// too, the member is sent as JSON null, not rejected here.
    /// </summary>
    private void FillDeviceId(System.Text.Json.Nodes.JsonObject json, string member)
    {
        if (string.IsNullOrEmpty((string?)json[member])) json[member] = Settings.DeviceId;
    }
}
