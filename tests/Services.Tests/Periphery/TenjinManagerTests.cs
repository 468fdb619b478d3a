/*
 * Checks when the Tenjin module takes over its enabled switch. Each row builds an application with
 * or without a remote configuration module, initializes Tenjin, and then moves the static
 * application state to ModulesInitialized, which is what triggers the loading.
 */
using Engine;
using Ulvenca.Core;
using TenjinModule = Ulvenca.TenjinManager.TenjinManager;

namespace Services.Tests.Periphery;

[Collection(StaticStateCollection.Name)]
public sealed class TenjinManagerTests : IDisposable
{
    private readonly ServicesRig _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Answers with the record it was built with, in a promise that is already resolved; a null
    /// record stands for a configuration that was not found.
    /// </summary>
    private sealed class RemoteConfigDouble(object? record) : Module, ICloudConfigManager
    {
        public IPromise<T?> LoadConfig<T>() => Promise<T?>.Resolved((T?)record);

        public IPromise LoadConfig<T>(T configToOverride) where T : class => Promise.Resolved();
    }

    public static TheoryData<bool, bool?, bool, string[]> Switches => new()
    {
        // remote configuration module present, record's switch (null: no record), switch after, lines
        { true, true, true, ["Tenjin config loaded: enabled: True", "Tenjin is disabled. Ignoring..."] },
        { true, false, false, ["Tenjin config loaded: enabled: False"] },
        { true, null, false, [] },
        { false, null, false, [] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_switch_is_off_at_start_up_and_read_from_the_remote_configuration_once_the_application_is_up(
        bool withRemoteConfig, bool? remote, bool enabledAfter, string[] lines)
    {
        var app = new ModulesApp();
        var record = remote == null ? null : new TenjinModule.TenjinConfig { enabled = remote.Value, logRewardedAds = true };
        if (withRemoteConfig) app.Modules.Add(new RemoteConfigDouble(record));
        var tenjin = new Node("tenjin").AddComponent<TenjinModule>();
        tenjin.SetUp(app);

        tenjin.Init();
        // Initialization finishes without waiting for the remote configuration: the module is
        // ready, still switched off, and has logged nothing.
        Assert.False(tenjin.Config.enabled);
        Assert.True(tenjin.Initialized);
        Assert.Empty(_fixture.Log.Entries);

        // The double's promise is already resolved, so the outcome can be checked right after this
        // call, with no frame in between.
        App.SetState(AppState.ModulesInitialized);

        Assert.Equal(enabledAfter, tenjin.Config.enabled);
        Assert.Equal(lines, _fixture.Log.Texts(LogLevel.Info));
    }
}
