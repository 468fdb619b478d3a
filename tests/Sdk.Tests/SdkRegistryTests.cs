/*
 * Checks that SdkRegistry.Register makes the tracker resolvable by name, as class and as
 * interface, and that its configuration loads from a JSON file in a resource folder. The type
 * registry is static, so it is emptied before and after the test.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.ProgressTracker;
using VelmoranthSDK;

namespace Sdk.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SdkRegistryTests : IDisposable
{
    private readonly TrackerRig _rig = new();

    /// <summary>
    /// The rig's field initialiser runs before this body, so names registered while it was built
    /// are cleared too.
    /// </summary>
    public SdkRegistryTests() => ModuleTypes.Clear();

    public void Dispose()
    {
        ModuleTypes.Clear();
        _rig.Dispose();
    }

    [Fact]
    public void The_tracker_resolves_by_its_stored_names_and_its_configuration_loads_from_a_json_asset()
    {
        SdkRegistry.Register();
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Tracker.json"),
                """{"asset":"ProgressTrackerConfig","data":{"enableDebugLog":true,"quests":[{"id":"runs","targetAmount":4,"icon":{"Path":"Icons/runs"}}],"configSyncFrequencySeconds":0}}""");
            _rig.World.Resources.AddFolder(folder.FullName);

            // The asset is addressed by its file name without the extension.
            var config = Resources.Load<ProgressTrackerConfig>("Tracker");

            Assert.Equal(typeof(ProgressTracker), ModuleTypes.ResolveClass(ModuleTypes.NameOf(typeof(ProgressTracker))));
            Assert.Equal(typeof(IProgressTracker), ModuleTypes.ResolveInterface(ModuleTypes.NameOf(typeof(IProgressTracker))));
            Assert.Equal([typeof(ProgressTracker)], ModuleTypes.Classes);
            Assert.NotNull(config);
            Assert.Equal("Icons/runs", Assert.Single(config.quests).icon.Path);
            Assert.Equal(0, config.configSyncFrequencySeconds);
            // The JSON leaves out this field and the message key, so both keep their defaults,
            // while the explicit 0 above is kept as given.
            Assert.True(config.checkLiveVersion);
            Assert.Equal("daily_quest_notification_msg", config.questNotificationMessageKey);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
