using System.Text.Json.Nodes;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

// Ad views and the install referrer, reported through cloud functions whose replies nobody reads.
public sealed partial class PlayfabAuthManager
{
    private void FindReportModules()
    {
        _ads = App.GetModule<IAdsManager>();
        _cloudScript = App.GetModule<ICloudScriptManager>();
        if (!EngineObject.IsPresent(_ads)) return;
        _ads!.OnRewardedSuccessfully += Ads_OnRewardedSuccessfully;
        _ads.OnInterstitialWatched += Ads_OnInterstitialWatched;
    }

    // Without a profile there is no player to report for (and no session to report with).
    private void Ads_OnInterstitialWatched()
    {
        if (!EngineObject.IsPresent(_cloudScript) || _profile == null) return;
        _cloudScript!.ExecuteCloudScript<ReportReply>("ReportInterstitialAd",
            new { userId = _profile.Id, advertisementId = _loggedInCustomId }, true, false);
    }

    private void Ads_OnRewardedSuccessfully(string placement)
    {
        if (!EngineObject.IsPresent(_cloudScript) || _profile == null) return;
        _cloudScript!.ExecuteCloudScript<ReportReply>("ReportRewardedAd",
            new { userId = _profile.Id, placement, advertisementId = _loggedInCustomId }, true, false);
    }

    private void ReportInstallReferrer(string referrer)
    {
        var cloudScript = App.GetModule<ICloudScriptManager>();
        if (!EngineObject.IsPresent(cloudScript)) return;
        // A JSON object, not a record: this report comes in a process's start-up, where the
        // serializer's first reading of a record type costs more than the report.
        var argument = new JsonObject();
        if (referrer != null) argument["referrer"] = referrer;
        cloudScript!.ExecuteCloudScript<ReportReply>("ReportInstallReferrer", argument, true, false);
    }

    // Filled by the record reader.
#pragma warning disable CS0649
    [Serializable]
    private struct ReportReply
    {
        public int code;
    }
#pragma warning restore CS0649
}
