/*
 * Checks the assets and backend seed files that lie beside the test binaries: the module manifest,
 * the configuration assets, the localization sheet, and the title data and settings. The
 * constructor registers the SDK's classes and adds the asset folder to the rig's world, after
 * which tests load assets through the engine or read files straight from Folder. Several checks
 * pin exact lists of names or ids, so a new module, configuration asset or quest needs its entry
 * here too. Tests that load assets also require an error log without lines.
 */
using System.Text.Json;
using Engine;
using Ulvenca.AdmobAdsManager;
using Ulvenca.AdsMediator;
using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.Assets;

[Collection(StaticStateCollection.Name)]
public sealed class AuthoredAssetsTests : IDisposable
{
    /// <summary>
    /// Under the output directory, so the build has to copy the assets there before the tests can
    /// find them.
    /// </summary>
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "GameResources");

    /// What the demonstration screen's title holds: its test quests, achievement and lotteries.
    public static readonly string DemoTitleData = Path.Combine(AppContext.BaseDirectory, "DemoTitleData.json");

    private readonly SdkDoublesRig _sdk = new();

    public AuthoredAssetsTests()
    {
        // The rig's field initialiser has already made the world at this point. Classes are
        // registered before the folder is added, so assets can be matched to them by the time
        // anything is loaded.
        SdkRegistry.RegisterAll();
        _sdk.World.Resources.AddFolder(Folder);
    }

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void The_manifest_lists_the_nineteen_modules_in_order_and_offers_those_this_build_registers()
    {
        var manifest = BootConfig.Main.modulesManifest.Value;

        // Checked first because DeclaredLinks reads the fields of ModuleManifest by reflection,
        // which fails on an object of another type.
        Assert.IsType<ModuleManifest>(manifest);
        Assert.Equal(
        [
            "progress", "auth", "wallet", "script", "cloudConfig", "privacy", "ads", "analytics", "notifications", "installReferrer",
            "rateUs", "serializator", "resourcesManager", "local", "serverTime", "net", "coroutine", "windowsManager", "timer",
        ], DeclaredLinks(manifest!).Select(link => link.Name));
        // The interface name stored in the asset must be the one that the field's filter attribute
        // asks for; the loop after it checks that the name also resolves to a type.
        Assert.All(DeclaredLinks(manifest!), link => Assert.Equal(ModuleTypes.NameOf(link.Filter), link.Value!.interfaceType));
        foreach (var link in manifest!.GetModuleLinks()) Assert.NotNull(link.InterfaceType);
        // Listed in the same order as the field names above, so the first, progress, is
        // implemented by ProgressTracker and the last, timer, by CoroutineTimer.
        Assert.Equal(
        [
            "ProgressTracker", "PlayfabAuthManager", "WalletManager", "PlayfabCloudScriptManager", "PlayfabConfigManager", "PrivacyPolicyProvider",
            "AdsMediator", "AnalyticsHub", "AndroidNotificationsManager", "AndroidReferrerProvider", "RateUsManager", "JsonSerializator",
            "ResourcesManager", "LocalizationManager", "ServerTimeManager", "NetworkManager", "CoroutineManager", "WindowsManager", "CoroutineTimer",
        ], manifest.GetModuleLinks().Select(link => link.ImplementationType!.Name));
        Assert.IsType<Ulvenca.Localization.LocalizationConfig>(manifest.FindModuleLink<ILocalizationManager>()!.ConfigLink!.Value);
        // The consent window's accept button works with one click: its toggle starts on.
        var privacy = Assert.IsType<Ulvenca.Privacy.PrivacyPolicyConfig>(manifest.FindModuleLink<IPrivacyPolicyProvider>()!.ConfigLink!.Value);
        Assert.True(privacy.showOnLoad && privacy.enableToggleByDefault);
        Assert.IsType<Ulvenca.RateUsManager.RateUsConfig>(manifest.FindModuleLink<IRateUsManager>()!.ConfigLink!.Value);
        Assert.Empty(_sdk.Lines(LogLevel.Error));
    }

    [Fact]
    public void Every_configuration_asset_names_a_registered_class_and_loads()
    {
        var assets = _sdk.World.Resources.LoadAll<DataAsset>("Configs");

        // Class names, not file names: Notification stands twice because two assets share that
        // class. An asset that did not load would leave the list short or out of step.
        Assert.Equal(
        [
            "AdmobConfig", "AdsMediatorConfig", "AnalyticsSettings", "BootConfig", "CipherSettings", "LocalizationConfig",
            "ModuleManifest", "Notification", "Notification", "NotificationChannel", "NotificationsConfig", "PlayfabConfig",
            "PlayfabConfigManagerConfig", "PrivacyPolicyConfig", "ProgressTrackerConfig", "RateUsConfig", "VelmoranthConfig",
        ], assets.Select(asset => asset.GetType().Name));
        Assert.Empty(_sdk.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_ads_entry_is_the_mediator_over_the_admob_manager_with_the_applications_own_units()
    {
        var link = BootConfig.Main.modulesManifest.Value!.FindModuleLink<IAdsManager>()!;

        var mediator = Assert.IsType<AdsMediatorConfig>(link.ConfigLink!.Value);
        // The mediator must hold exactly one ad manager; a second one would fail here before its
        // settings are looked at.
        var admob = Assert.Single(mediator.adManagers);
        Assert.Equal(typeof(AdmobAdsManager), admob.ImplementationType);
        var config = Assert.IsType<AdmobConfig>(admob.ConfigLink!.Value);
        Assert.False(config.useTestAds);
        Assert.True(config.showBanner);
        var units = config.androidConfig;
        // Compares the prefix alone, so the ids can change without touching this test, while an
        // empty or misplaced one is caught.
        Assert.All(new[] { units.appId, units.rewardedAdUnitId, units.interstitialUnitId, units.bannerUnitId }, id => Assert.StartsWith("ca-app-pub-", id));
        Assert.Empty(_sdk.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_settings_and_cipher_assets_load()
    {
        Assert.NotEmpty(Velmoranth.Config.customCountries);
        Assert.True(Velmoranth.Config.defaultInterstitialsConfig.adFrequencyAfterRewardedAd > 0);
        // Apply comes before the SecurityUtil checks, as the round trip below relies on the cipher
        // being configured. That trip shows that Decrypt undoes Encrypt and does not pin the
        // encrypted text.
        CipherSettings.Apply();
        Assert.True(SecurityUtil.IsConfigured);
        Assert.Equal("player-1", SecurityUtil.Decrypt(SecurityUtil.Encrypt("player-1")));
        Assert.Empty(_sdk.Lines(LogLevel.Error));
    }

    [Fact]
    public void Every_key_of_the_sheet_has_an_english_and_a_russian_text()
    {
        // Splits on the line feed alone: with carriage returns in the sheet the last header cell
        // would no longer equal "Russian".
        var lines = File.ReadAllText(Path.Combine(Folder, "localization.tsv")).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(["key", "English", "Russian"], lines[0].Split('\t'));
        Assert.All(lines.Skip(1), line =>
        {
            var cells = line.Split('\t');
            // Exactly three cells means that a text cannot contain a tab, since it would split
            // into a fourth.
            Assert.Equal(3, cells.Length);
            Assert.All(cells, cell => Assert.False(string.IsNullOrWhiteSpace(cell), line));
        });
        var keys = lines.Skip(1).Select(line => line.Split('\t')[0]).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // The first set is the one that must be contained: a key used by the title data has to be
        // in the sheet, while the sheet may hold more.
        Assert.Superset(new HashSet<string>(TitleDataKeys()), new HashSet<string>(keys));
    }

    [Fact]
    public void The_game_configures_only_the_quests_and_achievements_it_counts_and_no_test_lottery()
    {
        using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "Backend", "TitleData.json")));
        // The title data stores each configuration as a string that is itself JSON, so it is
        // parsed a second time.
        using var seeded = JsonDocument.Parse(seed.RootElement.GetProperty("ProgressTrackerConfig").GetString()!);
        using var lotteries = JsonDocument.Parse(seed.RootElement.GetProperty("LotteryConfig").GetString()!);
        // The same configuration as packed with the game. Its ids must match the seeded ones in
        // content and order, so a change to one side needs the other.
        var packed = Assert.IsType<Ulvenca.ProgressTracker.ProgressTrackerConfig>(_sdk.World.Resources.Load<DataAsset>("Configs/ProgressTrackerConfig"));

        // The ids the game's code increments (the win panel's tripling, every finished level).
        string[] quests = ["quest_multiply_reward"];
        string[] achievements = ["achievement_finish_levels"];
        Assert.Equal(quests, Ids(seeded.RootElement, "quests"));
        Assert.Equal(achievements, Ids(seeded.RootElement, "achievements"));
        Assert.Equal(quests, packed.quests.Select(q => q.id));
        Assert.Equal(achievements, packed.achievements.Select(a => a.id));
        Assert.Empty(lotteries.RootElement.GetProperty("instantLotteries").EnumerateArray());
    }

    [Fact]
    public void No_seeded_quest_pays_without_limit_every_repeatable_one_has_a_cooldown()
    {
        using var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "Backend", "TitleData.json")));
        using var progress = JsonDocument.Parse(seed.RootElement.GetProperty("ProgressTrackerConfig").GetString()!);

        // GetProperty throws when the member is missing, so each quest has to state whether it is
        // repeatable.
        var repeatable = progress.RootElement.GetProperty("quests").EnumerateArray().Where(q => q.GetProperty("repeatable").GetBoolean()).ToList();

        // Assert.All passes on an empty list, so without this line the test could succeed while
        // checking nothing.
        Assert.NotEmpty(repeatable);
        Assert.All(repeatable, quest => Assert.True(quest.GetProperty("cooldownHours").GetInt32() > 0, quest.GetProperty("id").GetString()));
    }

    [Fact]
    public void The_titles_settings_let_the_client_post_its_scores()
    {
        var settings = Backend.Local.TitleSettings.FromFile(Path.Combine(Folder, "Backend", "TitleSettings.json"));

        Assert.True(settings.AllowClientToPostPlayerStatistics);
        // The name lacks its final "s". An unknown setting must throw, or a misspelt one would go
        // unnoticed and have no effect.
        Assert.Throws<System.Text.Json.JsonException>(() =>
            Backend.Local.TitleSettings.FromJson("""{"AllowClientToPostPlayerStatistic": true}"""));
    }

    /// <summary>
    /// Keeps the order of the list, so comparisons with the result check order as well as content.
    /// </summary>
    private static string[] Ids(JsonElement config, string list) =>
        config.GetProperty(list).EnumerateArray().Select(item => item.GetProperty("id").GetString()!).ToArray();

    /// The title and description keys of the quests and achievements seeded for the game and for
    /// the demonstration screen, and the reminder keys.
    private static IEnumerable<string> TitleDataKeys() =>
        TitleDataKeys(Path.Combine(Folder, "Backend", "TitleData.json")).Concat(TitleDataKeys(DemoTitleData));

    /// <summary>
    /// An iterator, so the file is opened when the result is enumerated, and the documents stay
    /// open until that ends. GetString yields separate strings, which stay valid after the
    /// documents are disposed.
    /// </summary>
    private static IEnumerable<string> TitleDataKeys(string file)
    {
        using var seed = JsonDocument.Parse(File.ReadAllText(file));
        using var progress = JsonDocument.Parse(seed.RootElement.GetProperty("ProgressTrackerConfig").GetString()!);
        foreach (var list in new[] { "quests", "achievements" })
        {
            foreach (var item in progress.RootElement.GetProperty(list).EnumerateArray())
            {
                yield return item.GetProperty("titleKey").GetString()!;
                yield return item.GetProperty("descriptionKey").GetString()!;
            }
        }
        yield return progress.RootElement.GetProperty("questNotificationMessageKey").GetString()!;
        yield return progress.RootElement.GetProperty("questNotificationDescKey").GetString()!;
    }

    /// <summary>
    /// Reads the manifest's private fields with the interface each one's filter attribute names.
    /// GetFields promises no order, so sorting by metadata token stands in for the order of
    /// declaration. A private field without the attribute would fail here with a null reference,
    /// and a link that is not set comes back as null.
    /// </summary>
    private static IEnumerable<(string Name, Type Filter, ModuleLink? Value)> DeclaredLinks(BaseModuleManifest manifest) =>
        typeof(ModuleManifest).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            .OrderBy(field => field.MetadataToken)
            .Select(field => (field.Name,
                ((LinkInterfaceFilterAttribute)Attribute.GetCustomAttribute(field, typeof(LinkInterfaceFilterAttribute))!).interfaceType,
                (ModuleLink?)field.GetValue(manifest)));
}
