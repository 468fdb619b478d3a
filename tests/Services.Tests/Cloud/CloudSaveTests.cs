/*
 * Checks how the cloud login chooses between a default save, the locally stored record and the
 * account's cloud save. Each test builds its own CloudRig, wraps the promises in Settled and steps
 * frames until they are done. The coin count shows where a save came from: 1 is the default and 99
 * the cloud. Counts of sent calls show whether a download or upload took place at all.
 */
using Engine;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

[Collection(StaticStateCollection.Name)]
public sealed class CloudSaveTests
{
    [Serializable]
    public sealed class GameSave : ICloudSave
    {
        public int coins;
        public long stamp;

        public long SaveTimestamp => stamp;

        public IEnumerable<(string, string)> GetValuesDescription() => [("coins", coins.ToString())];
    }

    /// <summary>
    /// Has the same coins field but does not implement ICloudSave, which makes it the type a
    /// download must refuse.
    /// </summary>
    [Serializable]
    public sealed class PlainRecord
    {
        public int coins;
    }

    private static GameSave Fresh() => new() { coins = 1, stamp = 10 };

    /// <summary>
    /// Reads the raw text under the save key through the login, running frames until it arrives, so
    /// a test can compare the cloud's content without parsing it.
    /// </summary>
    private static string? CloudSave(CloudRig rig, PlayfabAuthManager auth)
    {
        var read = new Settled<string>(auth.GetData(PlayfabAuthManager.SaveDataKey));
        rig.StepUntil(() => read.Done);
        return read.Value;
    }

    [Fact]
    public void A_new_device_takes_the_accounts_cloud_save_while_the_store_keeps_the_default()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        var upload = new Settled(auth.UploadSaveData(new GameSave { coins = 99, stamp = 50 }));
        rig.StepUntil(() => upload.Done);

        var save = new Settled<GameSave>(auth.GetSaveData(Fresh));
        rig.StepUntil(() => save.Done);

        Assert.Equal(99, save.Value!.coins);
        // The returned save has the cloud's 99 coins, yet the local record still holds the default
        // of 1.
        Assert.Equal("{\"coins\":1,\"stamp\":10}", rig.Raw(nameof(GameSave)));
    }

    [Fact]
    public void A_new_account_gets_the_default_uploaded_and_a_second_start_downloads_nothing()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();

        var first = new Settled<GameSave>(auth.GetSaveData(Fresh));
        // Waits for the upload as well as the save, since the save may be handed over before the
        // default has been sent.
        rig.StepUntil(() => first.Done && rig.Sent("UpdateUserData") == 1);
        rig.Settle();
        Assert.Equal(1, first.Value!.coins);
        Assert.Equal("{\"coins\":1,\"stamp\":10}", CloudSave(rig, auth));

        // Counted after CloudSave has done its own read, so only the second start could raise the
        // number. Its factory would give 2 coins, and getting 1 shows that the stored record was
        // used.
        var reads = rig.Sent("GetUserData");
        var second = new Settled<GameSave>(auth.GetSaveData(() => new GameSave { coins = 2 }));
        rig.StepUntil(() => second.Done);
        Assert.Equal(1, second.Value!.coins);
        Assert.Equal(reads, rig.Sent("GetUserData"));
    }

    /// A read that fails for any reason but a missing entry must not put the default over the cloud save.
    [Theory]
    [InlineData(nameof(TransportFault.ServerError))]
    [InlineData(nameof(TransportFault.MalformedAnswer))]
    [InlineData("bad value")]
    [InlineData("empty value")]
    public void A_failed_download_keeps_the_cloud_save(string fault)
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        // The two "value" cases put unusable text in the cloud itself, one cut off and one empty;
        // the others store a good save and break the answer instead.
        var stored = fault switch
        {
            "bad value" => "{\"coins\":",
            "empty value" => "",
            _ => "{\"coins\":99,\"stamp\":50}",
        };
        var upload = new Settled(auth.UploadData(PlayfabAuthManager.SaveDataKey, stored));
        rig.StepUntil(() => upload.Done);
        // The remaining names are members of TransportFault. The fault strikes once, so the read
        // by CloudSave at the end gets through.
        if (!fault.EndsWith("value")) rig.Transport.InjectFault(Enum.Parse<TransportFault>(fault), "GetUserData", times: 1);

        var save = new Settled<GameSave>(auth.GetSaveData(Fresh));
        rig.StepUntil(() => save.Done);
        rig.Settle();

        Assert.Equal(1, save.Value!.coins);
        // The one update is the test's own upload; a second would mean the default had been sent
        // over it.
        Assert.Equal(1, rig.Sent("UpdateUserData"));
        Assert.Equal(stored, CloudSave(rig, auth));
    }

    [Fact]
    public void Downloads_reject_with_their_messages()
    {
        using var rig = new CloudRig();
        var auth = rig.StartAuth();
        // No frame has run since the login started, so both calls meet a login that is not
        // connected and are rejected at once.
        var notLoggedIn = new Settled<ICloudSave>(auth.DownloadSaveData(typeof(GameSave)));
        var upload = new Settled(auth.UploadSaveData(Fresh()));
        Assert.Equal("PLAYFAB: Not logged in", notLoggedIn.Error!.Message);
        Assert.Equal("PLAYFAB: Not logged in", upload.Error!.Message);
        rig.StepUntil(() => auth.Connected.Value);

        var sent = rig.Transport.SentCalls.Count;
        var wrongType = new Settled<ICloudSave>(auth.DownloadSaveData(typeof(PlainRecord)));
        Assert.Equal("PLAYFAB: Save file of type PlainRecord should implement IPlayfabCloudSave interface!", wrongType.Error!.Message);
        // An unchanged count shows that the type is refused before anything is sent.
        Assert.Equal(sent, rig.Transport.SentCalls.Count);

        var missing = new Settled<GameSave>(auth.DownloadSaveData<GameSave>());
        rig.StepUntil(() => missing.Done);
        Assert.Equal("Cannot get data with key save_data", missing.Error!.Message);

        // An array is valid JSON but no GameSave, so the upload succeeds and the failure comes
        // when the download is parsed.
        var bad = new Settled(auth.UploadData(PlayfabAuthManager.SaveDataKey, "[1,2]"));
        rig.StepUntil(() => bad.Done);
        var unreadable = new Settled<GameSave>(auth.DownloadSaveData<GameSave>());
        rig.StepUntil(() => unreadable.Done);
        Assert.NotNull(unreadable.Error);
        Assert.Contains("PLAYFAB: Cannot parse Playfab save data: [1,2] \n ", rig.Log.Texts(LogLevel.Error).Last());
    }

    [Fact]
    public void Plain_user_data_round_trips_and_logs_the_save()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        // The accented letter at the end checks that text beyond ASCII survives the way to the
        // backend and back.
        var text = "{\"note\":\"" + new string('x', 10) + "\u00e9\"}";

        var write = new Settled(auth.UploadData("notes", text));
        rig.StepUntil(() => write.Done);
        var read = new Settled<string>(auth.GetData("notes"));
        rig.StepUntil(() => read.Done);

        Assert.Equal(text, read.Value);
        rig.Steps(2);
        Assert.Contains(rig.Lines(), l => l.StartsWith("PLAYFAB: data saved: {\"DataVersion\":"));
    }
}
