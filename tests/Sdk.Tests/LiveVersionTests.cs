/*
 * Checks how the tracker decides whether this build is live by comparing its own version with the
 * one that GetVersion returns. Versions, answers and settings have to be prepared before Start,
 * because the first check runs inside it. The tests then read IsAppLive, the log line and the
 * calls recorded by the script double.
 */
using Ulvenca.Core;

namespace Sdk.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LiveVersionTests : IDisposable
{
    private readonly TrackerRig _rig = new();

    /// <summary>
    /// Turned on for the whole class; the last test overrides it before it starts the rig.
    /// </summary>
    public LiveVersionTests() => _rig.Config.checkLiveVersion = true;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Parts are compared as numbers, so 1.9 is below 1.10 although it sorts after it as text. A
    /// further part counts only when above zero: 1.2.1 is above 1.2, but 1.2 equals 1.2.0. Text
    /// without a dot-separated numeric form, such as "abc" or "1.2.x", leaves the build live on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0", true, "Live version: 1.0, App version: 1.0")]
    [InlineData("1.9", "1.10", true, "Live version: 1.10, App version: 1.9")]
    [InlineData("1.10", "1.9", false, "Live version: 1.9, App version: 1.10")]
    [InlineData("2", "10", true, "Live version: 10, App version: 2")]
    [InlineData("10", "9", false, "Live version: 9, App version: 10")]
    [InlineData("1.2.1", "1.2", false, "Live version: 1.2, App version: 1.2.1")]
    [InlineData("1.2", "1.2.0", true, "Live version: 1.2.0, App version: 1.2")]
    [InlineData("1.5e1", "20", true, "Live version: 20, App version: 15")]
    [InlineData("2.5", "-3", false, "Live version: -3, App version: 2.5")]
    [InlineData("1.0", "abc", true, null)]
    [InlineData("1.0", "", true, null)]
    [InlineData("beta", "1.0", true, null)]
    [InlineData("1.0", "1.2.x", true, null)]
    public void The_build_is_live_when_its_version_is_not_above_the_live_one(string app, string live, bool isLive, string? line)
    {
        _rig.World.App.Version = app;
        _rig.Script.Answer("GetVersion", $$"""{"code":200,"version":"{{live}}"}""");

        _rig.Start();

        Assert.Equal(isLive, _rig.Tracker.IsAppLive.Value);
        var lines = _rig.Log.Entries.Where(entry => entry.Text.StartsWith("Live version: ", StringComparison.Ordinal)).Select(entry => entry.Text);
        // A null line means that no comparison was logged, which tells an unreadable version from
        // one that compared as live.
        Assert.Equal(line == null ? [] : [line], lines);
    }

    /// <summary>
    /// An answer that arrives without a usable version does not block the build, but a failed call
    /// does.
    /// </summary>
    [Theory]
    [InlineData("""{"code":404,"version":""}""", CloudScriptResponseCode.OK, true)]
    [InlineData(null, CloudScriptResponseCode.NoInternet, false)]
    [InlineData(null, CloudScriptResponseCode.BadRequest, false)]
    public void An_unusable_answer_counts_as_live_and_an_unreachable_backend_as_not_live(string? answer, CloudScriptResponseCode code,
        bool isLive)
    {
        _rig.Script.Answer("GetVersion", answer, code);

        _rig.Start();

        Assert.Equal(isLive, _rig.Tracker.IsAppLive.Value);
        var call = _rig.Script.Last("GetVersion");
        Assert.Equal($$"""{"bundleId":"{{TrackerRig.Bundle}}"}""", call.Args);
        Assert.False(call.LogStreamEvent || call.LatestRevision);
    }

    [Fact]
    public void Every_check_notifies_even_when_the_flag_does_not_change()
    {
        // The interval must be set before Start and matches the 10 seconds waited below, so one
        // more check falls due.
        _rig.Config.configSyncFrequencySeconds = 10;
        _rig.Script.Answer("GetVersion", """{"code":200,"version":"1.0"}""");
        _rig.Start();
        var notified = new List<bool>();
        // Added after Start, so it misses the notifications of the start-up and sees only the
        // later one, which repeats true.
        _rig.Tracker.IsAppLive.OnValueChanged += notified.Add;

        _rig.Wait(10);

        Assert.Equal([true], notified);
        // Counts the calls of the whole run, including those made before the handler was added.
        Assert.Equal(3, _rig.Script.Methods.Count(method => method == "GetVersion"));
    }

    /// <summary>
    /// In the second row the asset asks for a check, so the flag begins as false; the title data
    /// then turns the check off, and nothing sets the flag to true.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, """{"checkLiveVersion":false}""", false)]
    public void Without_a_check_the_flag_keeps_the_opposite_of_the_asset_setting(bool assetChecks, string? titleData, bool isLive)
    {
        _rig.Config.checkLiveVersion = assetChecks;
        _rig.CloudConfig.TitleData = titleData;
        // An answer is ready in both rows, so the missing call is due to the setting alone.
        _rig.Script.Answer("GetVersion", """{"code":200,"version":"1.0"}""");

        _rig.Start();

        Assert.Equal(isLive, _rig.Tracker.IsAppLive.Value);
        Assert.DoesNotContain("GetVersion", _rig.Script.Methods);
    }
}
