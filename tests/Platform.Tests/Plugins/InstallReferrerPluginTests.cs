/*
 * Checks that a referrer fetch is answered once, at the next world step, from what the options
 * hold at that moment.
 */
using Platform.Referrer;

namespace Platform.Tests.Plugins;

[Collection(StaticStateCollection.Name)]
public sealed class InstallReferrerPluginTests : IDisposable
{
    private readonly PluginRig _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_fetch_reports_the_set_report_at_the_next_frame_as_it_stands_then()
    {
        var click = new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        var plugin = new InstallReferrerPlugin(new InstallReferrerOptions { Referrer = "utm_source=ads", ReferrerClickTime = click });
        var reports = new List<InstallReferrerInfo>();
        plugin.InformationCollected += reports.Add;

        plugin.FetchInformation();
        // Changed between the fetch and the step: the error in the report shows that the options
        // are read on delivery, not when the fetch is made.
        plugin.Options.Error = "SERVICE_UNAVAILABLE";
        Assert.Empty(reports);
        _world.Step();

        Assert.Equal([new InstallReferrerInfo("utm_source=ads", DateTime.UnixEpoch, click, false, "SERVICE_UNAVAILABLE")], reports);
        Assert.Equal(1, plugin.FetchCount);
        // A further step without a new fetch must report nothing more.
        _world.Step();
        Assert.Single(reports);
    }
}
