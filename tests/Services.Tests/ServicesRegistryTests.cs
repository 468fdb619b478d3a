/*
 * Checks that the services layer registers its modules and that configuration files reach the
 * modules made from them. The constructor runs the registration before each test. The two
 * configuration tests write JSON files into a temporary folder, add that folder to the world's
 * resources, and let the runtime factory build a module from a link that names the class, the
 * interface and the configuration.
 */
using Engine;
using Ulvenca.Core;
using Ulvenca.Localization;
using Ulvenca.Network;
using Ulvenca.Playfab;
using Ulvenca.Services;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ServicesRegistryTests : IDisposable
{
    private readonly CoreModulesRig _world = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so each test writes into a folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("services-registry-").FullName;

    public ServicesRegistryTests() => ServicesRegistry.Register();

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_layer_registers_its_modules_in_a_fixed_order_with_their_interfaces()
    {
        string[] expected =
        [
            "CoroutineTimer", "CoroutineManager", "ResourcesManager", "JsonSerializator", "NetworkManager", "ServerTimeManager",
            "LocalizationManager",
        ];

        // Other registered classes are filtered out, so adding one does not break the test, but a
        // missing or reordered name from the list does.
        Assert.Equal(expected, ModuleTypes.Classes.Select(type => type.Name).Where(expected.Contains));
        // Goes from type to registered name and back, which fails if the interface was not
        // registered.
        Assert.Equal(typeof(ILocalizationManager), ModuleTypes.ResolveInterface(ModuleTypes.NameOf(typeof(ILocalizationManager))));
        Assert.Equal(typeof(NetworkManager), RuntimeModuleFactory.FindDefaultModuleImplementation(typeof(INetworkManager)));
    }

    [Fact]
    public void A_localization_configuration_file_loads_and_reaches_the_module_the_factory_makes()
    {
        // Enum values are stored as numbers: 30 is read back as Russian, 14 as French, and
        // extention 1 as CSV.
        File.WriteAllText(Path.Combine(_folder, "LocalizationConfig.json"), """
            {"asset": "LocalizationConfig", "data": {"enableDebugLog": true, "publishedGoogleSheetUrl": "https://sheets.test/x",
             "fallbackLanguage": 30, "extention": 1, "availableLanguages": [{"language": 14}, {"language": 30}], "allowEnglishOnly": true}}
            """);
        _world.World.Resources.AddFolder(_folder);
        // The configuration is named by its path inside the added folder, without the .json
        // ending.
        var link = ModuleLink.Create(typeof(LocalizationManager), typeof(ILocalizationManager), null, Link.Create<ModuleConfigLink>("LocalizationConfig"));

        // A module of another class would become null here and fail the test at the next line.
        var module = new RuntimeModuleFactory().CreateModule(link) as LocalizationManager;
        var config = module!.GetModuleConfig<LocalizationConfig>()!;

        Assert.Equal(
            ("https://sheets.test/x", SystemLanguage.Russian, Extention.CSV, true, true),
            (config.publishedGoogleSheetUrl, config.fallbackLanguage, config.extention, config.allowEnglishOnly, config.enableDebugLog));
        // The languages come back in the order of the file, 14 before 30.
        Assert.Equal([SystemLanguage.French, SystemLanguage.Russian], module.GetAvailableLanguages());
    }

    [Fact]
    public void A_leaderboards_configuration_file_reaches_the_behaviour_module_with_its_board_links()
    {
        // The configuration refers to its board by path only. "Boards/Wins" is the second file
        // written below, found relative to the same folder.
        File.WriteAllText(Path.Combine(_folder, "LeaderboardsConfig.json"), """
            {"asset": "LeaderboardsConfig", "data": {"enableDebugLog": true, "leaderboards": [{"Path": "Boards/Wins"}],
             "scoresHandler": {"Path": "Scores"}}}
            """);
        Directory.CreateDirectory(Path.Combine(_folder, "Boards"));
        File.WriteAllText(Path.Combine(_folder, "Boards", "Wins.json"), """
            {"asset": "PlayfabLeaderboardConfig", "data": {"titleKey": "wins_title", "id": "wins", "scorePostFrequency": 30}}
            """);
        _world.World.Resources.AddFolder(_folder);
        var link = ModuleLink.Create(typeof(PlayfabLeaderboardManager), typeof(ICloudLeaderboards), null,
            Link.Create<ModuleConfigLink>("LeaderboardsConfig"));

        var module = new RuntimeModuleFactory().CreateModule(link) as PlayfabLeaderboardManager;
        var config = module!.GetModuleConfig<LeaderboardsConfig>()!;
        // Following the link's Value gives the board's own configuration, read from Wins.json.
        var board = config.leaderboards.Single().Value!;

        // The file gives no maxResultsCount, so 100 is the default that remains when a field is
        // absent; the other three values come from the JSON.
        Assert.Equal(("wins", "wins_title", 100, 30), (board.id, board.titleKey, board.maxResultsCount, board.scorePostFrequency));
        // Only the path is compared, since the test writes no Scores file for the link to load.
        Assert.Equal("Scores", config.scoresHandler.Path);
        Assert.Equal(typeof(PlayfabFacebookManager), ModuleTypes.ResolveClass(ModuleTypes.NameOf(typeof(PlayfabFacebookManager))));
        Assert.Equal(typeof(IFacebookCloudAuthentication),
            ModuleTypes.ResolveInterface(ModuleTypes.NameOf(typeof(IFacebookCloudAuthentication))));
    }
}
