/*
 * Checks how the language is chosen, stored and announced. Tests plant or read the raw record in
 * Preferences and compare it with the module's current language, its change events and the save
 * count. Starting with a sheet also waits for the download, which fails by default, so texts come
 * from the packed sheet. The record holds the enum's number: 10 is English, 15 German and 30
 * Russian.
 */
using Engine;
using Ulvenca.Localization;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizationLanguageTests : IDisposable
{
    private const string Sheet = "key\tEnglish\tRussian\nplay\tPlay\tИграть\n";

    private readonly LocalizationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Reads the raw text past the module, so a test sees what was really written.
    /// </summary>
    private static string StoredLanguage => Preferences.GetString("SelectedLanguage");

    [Fact]
    public void SetLanguage_sets_announces_and_stores_the_language_even_when_unchanged()
    {
        var manager = _rig.Start(Sheet);
        // Both counts are taken after start-up, because a first run announces and stores a
        // language of its own.
        var changes = _rig.LanguageChanges;
        var saves = _rig.World.Preferences.SaveCount;

        manager.SetLanguage(SystemLanguage.Russian);
        manager.SetLanguage(SystemLanguage.Russian);

        Assert.Equal(SystemLanguage.Russian, manager.CurrentLanguage);
        Assert.Equal("""{"language":30}""", StoredLanguage);
        // Two calls with the same language give two announcements and two saves; the second is not
        // skipped as unchanged.
        Assert.Equal((changes + 2, saves + 2), (_rig.LanguageChanges, _rig.World.Preferences.SaveCount));
    }

    [Fact]
    public void A_stored_choice_is_restored_at_start_up_without_announcing_or_storing()
    {
        Preferences.SetString("SelectedLanguage", """{"language":30}""");

        var manager = _rig.Start(Sheet);

        Assert.Equal((SystemLanguage.Russian, "Играть"), (manager.CurrentLanguage, manager.GetText("play")));
        // Both counts are totals since the rig was made, so start-up itself neither announced nor
        // saved.
        Assert.Equal((0, 0), (_rig.LanguageChanges, _rig.World.Preferences.SaveCount));
    }

    /// <summary>
    /// The sheet has no German column and Unknown is no real language, yet both are stored as they
    /// are: the sheet plays no part in the choice.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, """{"language":15}""")]
    [InlineData(SystemLanguage.Russian, """{"language":30}""")]
    [InlineData(SystemLanguage.Unknown, """{"language":42}""")]
    public void The_first_run_takes_and_stores_the_device_language_whether_or_not_the_sheet_has_it(SystemLanguage device, string stored)
    {
        // Must precede Start, which reads the device language when there is no stored choice.
        _rig.World.World.App.SystemLanguage = device;

        var manager = _rig.Start(Sheet);

        Assert.Equal((device, stored, 1), (manager.CurrentLanguage, StoredLanguage, _rig.LanguageChanges));
    }

    [Fact]
    public void An_unreadable_stored_choice_counts_as_none()
    {
        Preferences.SetString("SelectedLanguage", "{broken");
        _rig.World.World.App.SystemLanguage = SystemLanguage.German;

        var manager = _rig.Start(Sheet);

        // The device language replaces the broken text, just as on a first run.
        Assert.Equal((SystemLanguage.German, """{"language":15}"""), (manager.CurrentLanguage, StoredLanguage));
    }

    [Fact]
    public void With_English_only_every_choice_becomes_English()
    {
        _rig.Config.allowEnglishOnly = true;
        Preferences.SetString("SelectedLanguage", """{"language":30}""");

        var manager = _rig.Start(Sheet);
        // The stored 30 would restore Russian; the setting turns it into English, still without an
        // announcement.
        Assert.Equal((SystemLanguage.English, 0), (manager.CurrentLanguage, _rig.LanguageChanges));

        manager.SetLanguage(SystemLanguage.Russian);
        // A request for Russian is stored as 10, not 30, and announced once.
        Assert.Equal((SystemLanguage.English, """{"language":10}""", 1), (manager.CurrentLanguage, StoredLanguage, _rig.LanguageChanges));
    }

    [Fact]
    public void Without_an_address_nothing_is_read_restored_or_asked()
    {
        _rig.Config.publishedGoogleSheetUrl = "";
        Preferences.SetString("SelectedLanguage", """{"language":30}""");
        _rig.Packed(Sheet);

        // The overload taking a sheet would wait on SheetDownload, but without an address no
        // download begins.
        var manager = _rig.Start();
        _rig.World.Steps(3);

        Assert.True(manager.Initialized);
        // Both the stored Russian and the packed sheet are ignored: the language is English, the
        // key comes back as its own text and no request goes out.
        Assert.Equal((SystemLanguage.English, "play", 0), (manager.CurrentLanguage, manager.GetText("play"), _rig.Sheet.Requests));
        Assert.Equal("Cannot download localization, invalid url", _rig.Lines(LogLevel.Warning).First());
    }

    [Fact]
    public void Offered_languages_and_their_icons_come_from_the_configuration_in_order()
    {
        var flag = new Sprite("ru");
        // Russian is listed twice, with the icon only on the first entry. The list keeps both,
        // while the icon lookup takes the first match.
        _rig.Config.availableLanguages =
        [
            new LocalizationConfig.Language { language = SystemLanguage.Russian, icon = flag },
            new LocalizationConfig.Language { language = SystemLanguage.English },
            new LocalizationConfig.Language { language = SystemLanguage.Russian },
        ];
        var manager = _rig.Start(Sheet);

        Assert.Equal([SystemLanguage.Russian, SystemLanguage.English, SystemLanguage.Russian], manager.GetAvailableLanguages());
        Assert.Same(flag, manager.GetLanguageIcon(SystemLanguage.Russian));
        Assert.Null(manager.GetLanguageIcon(SystemLanguage.English));
        // French is not offered at all; it gives null just like English, which is offered without
        // an icon.
        Assert.Null(manager.GetLanguageIcon(SystemLanguage.French));
    }
}
