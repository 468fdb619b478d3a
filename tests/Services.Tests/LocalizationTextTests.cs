/*
 * Pins down what a text lookup returns and logs when a key, a translation or a whole language is
 * absent, and when formatting fails. Each test starts a manager through the rig on the same small
 * sheet, asks for texts, and compares the returned strings and the logged lines of one level, in
 * order. Without a SetLanguage call the lookups run in English, as the expected warnings show.
 */
using Engine;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizationTextTests : IDisposable
{
    /// <summary>
    /// The columns are separated by tabs, and an empty last column is what leaves settings, coins
    /// and bad without Russian. The bad row uses {1}, so a single argument, which has index 0,
    /// cannot fill it.
    /// </summary>
    private const string Sheet = "key\tEnglish\tRussian\nplay\tPlay\tИграть\nsettings\tSettings\t\ncoins\t{0} coins\t\nbad\t{1} coins\t\n";

    private readonly LocalizationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_missing_translation_falls_back_with_two_warnings_issued_once()
    {
        var manager = _rig.Start(Sheet);
        manager.SetLanguage(SystemLanguage.Russian);

        // Three lookups would log three pairs of warnings if they were not remembered. ToList runs
        // them here, before the log is read.
        var texts = Enumerable.Range(0, 3).Select(_ => manager.GetText("settings")).ToList();

        Assert.All(texts, text => Assert.Equal("Settings", text));
        Assert.Equal(
            ["Localization key <b>settings</b> for <b>Russian</b> is not localized!", "Using fallback language for key <b>settings</b>!"],
            _rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_key_found_nowhere_comes_back_trimmed()
    {
        var manager = _rig.Start(Sheet);

        Assert.Equal("nowhere", manager.GetText("  nowhere "));
        // The first warning carries the trimmed key, the second the key as it was passed, spaces
        // included.
        Assert.Equal(
            [
                "Localization key <b>nowhere</b> for <b>English</b> is not localized!",
                "Using fallback language for key <b>  nowhere </b>!",
            ],
            _rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_language_without_a_table_names_itself_and_so_does_an_absent_fallback()
    {
        _rig.Config.fallbackLanguage = SystemLanguage.French;
        var manager = _rig.Start(Sheet);
        manager.SetLanguage(SystemLanguage.German);

        Assert.Equal("play", manager.GetText("play"));
        Assert.Equal(
            ["German is not localized!", "Using fallback language for key <b>play</b>!", "French is not localized!"],
            _rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Warnings_are_remembered_while_logging_is_off()
    {
        _rig.Config.enableDebugLog = false;
        var manager = _rig.Start(Sheet);
        manager.SetLanguage(SystemLanguage.Russian);
        manager.GetText("settings");

        // The second lookup of settings stays silent because its warnings counted as issued while
        // logging was off. The key nowhere is new, so it logs a miss in Russian, the fallback and
        // a miss in English.
        _rig.Config.enableDebugLog = true;
        manager.GetText("settings");
        manager.GetText("nowhere");

        Assert.Equal(
            ["Localization key <b>nowhere</b> for <b>Russian</b> is not localized!", "Using fallback language for key <b>nowhere</b>!", "Localization key <b>nowhere</b> for <b>English</b> is not localized!"],
            _rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Arguments_fill_the_placeholders_and_a_bad_format_or_no_arguments_give_the_text_unformatted_with_an_error_each_time()
    {
        var manager = _rig.Start(Sheet);

        Assert.Equal("5 coins", manager.GetText("coins", 5));
        Assert.Equal("{1} coins", manager.GetText("bad", 5));
        // The repeated call expects a second error: format errors, unlike the warnings, are not
        // held back after the first.
        Assert.Equal("{1} coins", manager.GetText("bad", 5));
        Assert.Equal("{0} coins", manager.GetText("coins", null!));
        Assert.Equal(
            ["Invalid format for localization key bad!", "Invalid format for localization key bad!", "Invalid format for localization key coins!"],
            _rig.Lines(LogLevel.Error));
    }
}
