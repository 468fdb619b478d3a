/*
 * Runs the Android referrer provider against a plugin whose answers are set through its Options.
 * Each test sets the options, calls GetReferrer, steps the world one frame and then reads the
 * outcome from a Settled wrapper. The log is checked as well, since both good and bad answers
 * leave lines there.
 */
using Engine;
using Platform.Referrer;
using Services.Tests.Cloud;
using ReferrerProvider = Ulvenca.AndroidReferrerProvider.AndroidReferrerProvider;

namespace Services.Tests.Periphery;

[Collection(StaticStateCollection.Name)]
public sealed class ReferrerTests : IDisposable
{
    /// <summary>
    /// The click and install times differ by five minutes, so an answer that swapped them would
    /// fail the comparison.
    /// </summary>
    private static readonly DateTime Click = new(2025, 2, 1, 9, 30, 0, DateTimeKind.Utc);
    private static readonly DateTime Install = new(2025, 2, 1, 9, 35, 0, DateTimeKind.Utc);

    private readonly ServicesRig _fixture = new();
    private readonly InstallReferrerPlugin _plugin = new(new InstallReferrerOptions { ReferrerClickTime = Click, InstallTime = Install });
    private readonly ReferrerProvider _provider = new();

    public ReferrerTests()
    {
        // The plugin is in place before SetUp and Init, so the provider can find it from its first
        // step on.
        InstallReferrerPlugin.Shared = _plugin;
        _provider.SetUp(new ModulesApp());
        _provider.Init();
    }

    public void Dispose()
    {
        InstallReferrerPlugin.Shared = null;
        _fixture.Dispose();
    }

    [Fact]
    public void The_referrer_arrives_with_its_click_and_install_times_and_each_report_settles_only_its_own_call()
    {
        _plugin.Options.Referrer = "utm_source=ads&utm_campaign=spring";
        var first = new Settled<(string referrer, DateTime referrerClickTime, DateTime installTime)>(_provider.GetReferrer());
        // The answer is not there on return from the call; it takes the frame stepped next.
        Assert.False(first.Done);

        _fixture.Steps(1);
        // Changed only after the first answer has arrived. The later check of first.Value then
        // shows that the second report did not reach the first call.
        _plugin.Options.Referrer = "utm_source=later";
        var second = new Settled<(string referrer, DateTime referrerClickTime, DateTime installTime)>(_provider.GetReferrer());
        _fixture.Steps(1);

        Assert.Equal(("utm_source=ads&utm_campaign=spring", Click, Install), first.Value);
        Assert.Equal("utm_source=later", second.Value.referrer);
        Assert.Equal(
            ["AndroidReferrerProvider referrer: utm_source=ads&utm_campaign=spring", "AndroidReferrerProvider referrer: utm_source=later"],
            _fixture.Log.Texts(LogLevel.Info));
        Assert.Empty(_fixture.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// An empty referrer is rejected whether the error is null or empty. In the last row the error
    /// text wins, although a referrer is present.
    /// </summary>
    [Theory]
    [InlineData("", null, false, "Empty referrer")]
    [InlineData("", "", false, "Empty referrer")]
    [InlineData("utm_source=ads", "SERVICE_UNAVAILABLE", true, "SERVICE_UNAVAILABLE")]
    public void An_error_or_an_empty_referrer_rejects_and_is_logged(string referrer, string? error, bool isException, string message)
    {
        _plugin.Options.Referrer = referrer;
        _plugin.Options.Error = error;
        _plugin.Options.IsException = isException;

        var answer = new Settled<(string referrer, DateTime referrerClickTime, DateTime installTime)>(_provider.GetReferrer());
        _fixture.Steps(1);

        Assert.Equal(message, answer.Error!.Message);
        // The info line is written on failure too, even when the referrer after the colon is
        // empty.
        Assert.Equal(["AndroidReferrerProvider referrer: " + referrer], _fixture.Log.Texts(LogLevel.Info));
        // A null error is interpolated as nothing, so the first two rows expect the same text,
        // with an empty middle line.
        Assert.Equal([$"Deferred Deep Link Error!\n{error}\nIs Exception: {isException}"], _fixture.Log.Texts(LogLevel.Error));
    }
}
