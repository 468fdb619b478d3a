using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// The SDK against backend-server processes: one replaced by an empty one mid-run, one that comes
/// up after the device started. The device heals by itself and ends showing the server's balance.
[Collection(StaticStateCollection.Name)]
public sealed class ServerOutageEndToEndTests
{
    /// Every record of the game's that a fresh device makes, its quest done: the device takes this copy.
    private const string AheadOfAFreshDevice = """
        {"quests":[{"id":"quest_multiply_reward","progress":3}],
         "achievements":[{"id":"achievement_finish_levels","currentStep":0,"steps":[{"progress":0,"rewardClaimed":false}]}]}
        """;

    [Serializable]
    public sealed class Summary
    {
        public int totalProgress;
        public string md5 = "";
    }

    [Fact]
    public void A_server_replaced_by_an_empty_one_gets_a_new_account_whose_wallet_and_progress_the_device_takes_before_it_pays()
    {
        using var rig = new ServerProcessRig();
        var first = rig.Folder(balance: 100);
        rig.StartServer(first);
        rig.Init();
        Assert.Equal(100, Velmoranth.Dravels.Value);
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("test_quest", 5)));
        // The increment's synchronisation runs to its end on the first server.
        rig.StepFor(1f);
        var auth = App<VelmoranthApp>.Main.Auth!;
        var oldPlayer = auth.Profile!.Id;

        rig.StopServer();
        var second = rig.Folder();
        rig.StartServer(second);

        // The spend finds its session gone: a new account on the empty server, whose wallet is read
        // before the spend is judged by it.
        Assert.False(rig.Settle(Velmoranth.SpendDravels(10)));
        Assert.Equal(0, Velmoranth.Dravels.Value);
        Assert.True(Velmoranth.Connected.Value);
        // The device's progress went up to the new account with it, and the claim is paid there.
        var summary = rig.Settle(App<VelmoranthApp>.Main.Script!.ExecuteCloudScript<Summary>("GetProgressSummary", null, false, false));
        Assert.Equal(CloudScriptResponseCode.OK, summary.code);
        Assert.Equal(((Ulvenca.ProgressTracker.ProgressTracker)App<VelmoranthApp>.Main.Progress!).LocalData.CalculateChecksum(), summary.result.md5);
        Assert.Null(rig.Rejection(Velmoranth.ClaimQuestReward("test_quest")));
        Assert.Equal(10, Velmoranth.Dravels.Value);

        rig.StopServer();
        var (player, balance) = rig.Stored(second);
        Assert.Equal(auth.Profile!.Id, player);
        Assert.NotEqual(oldPlayer, player);
        Assert.Equal(Velmoranth.Dravels.Value, balance);
    }

    [Fact]
    public void A_server_that_comes_up_after_the_device_started_is_logged_in_to_within_thirty_seconds()
    {
        // Started without a server, the device knows the game's quests from its own assets only.
        using var rig = new ServerProcessRig(SdkBackendRig.GameTitleData);
        var folder = rig.Folder(balance: 100, progress: AheadOfAFreshDevice);
        rig.Init();
        var auth = App<VelmoranthApp>.Main.Auth!;
        var attempts = 0;
        auth.OnLoginAttempt += () => attempts++;
        Assert.False(Velmoranth.Connected.Value);
        Assert.Equal(0, Velmoranth.Dravels.Value);

        // Two minutes without a backend: the attempts back off to one every thirty seconds.
        rig.StepFor(120f);
        Assert.InRange(attempts, 5, 9);

        rig.StartServer(folder);
        rig.StepUntil(() => Velmoranth.Connected.Value, frames: (int)(30f / ServerProcessRig.Frame) + 5);
        // The wallet and the progress of the account it found come with the login.
        rig.StepUntil(() => Velmoranth.Dravels.Value == 100 && Velmoranth.GetQuestProgress("quest_multiply_reward") == (3, 3), frames: 5);

        rig.StopServer();
        var (player, balance) = rig.Stored(folder);
        Assert.Equal(auth.Profile!.Id, player);
        Assert.Equal(Velmoranth.Dravels.Value, balance);
    }
}
