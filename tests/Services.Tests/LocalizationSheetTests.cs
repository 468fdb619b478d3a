/*
 * Checks how sheet text becomes a table of texts per language, and which source the text is read
 * from. Most tests start the module on a packed sheet, pick a column with SetLanguage and read it
 * through GetText. The download fails by default, so it adds no texts of its own. A local copy,
 * where a test writes one, is tried before the packed sheet.
 */
using Engine;
using Ulvenca.Localization;

namespace Services.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizationSheetTests : IDisposable
{
    private readonly LocalizationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_first_text_of_a_key_wins_and_empty_cells_add_nothing()
    {
        // The second "play" row brings another English text and an empty Russian cell; neither
        // replaces what the first row gave, and no warning follows.
        var manager = _rig.Start("key\tEnglish\tRussian\nplay\tPlay\tИграть\nplay\tPlay again\t\n");

        Assert.Equal("Play", manager.GetText("play"));
        manager.SetLanguage(SystemLanguage.Russian);
        Assert.Equal("Играть", manager.GetText("play"));
        Assert.Empty(_rig.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// With commas, "Hi, there" splits in two and English keeps only "Hi"; a quote mark is ordinary
    /// text and stays in the cell. Keys and header cells lose outer spaces, the no-break space
    /// included, but texts keep theirs.
    /// </summary>
    [Theory]
    [InlineData(Extention.TSV, "key\tEnglish\nhello\t Hi, there {0} ", " Hi, there {0} ")]
    [InlineData(Extention.CSV, "key,English,Russian\nhello,Hi, there,Привет", "Hi")]
    [InlineData(Extention.CSV, "key,English\nhello,\"Hi, there\"", "\"Hi")]
    [InlineData(Extention.TSV, "key\tEnglish\r\n hello \tHi\r\n", "Hi")]
    [InlineData(Extention.TSV, "key\t\u00A0English \nhello\tHi\tspare", "Hi")]
    public void Cells_split_at_every_separator_with_no_quoting_and_keys_are_trimmed(Extention separator, string sheet, string english)
    {
        _rig.Config.extention = separator;
        var manager = _rig.Start(sheet);

        Assert.Equal(english, manager.GetText("hello"));
    }

    [Fact]
    public void Cells_beyond_the_header_are_ignored_and_a_spilled_text_lands_in_the_next_column()
    {
        _rig.Config.extention = Extention.CSV;
        // The row splits into hello, "Hi", " there", "Привет" and "extra". Russian is the third
        // column and so gets " there"; the last two cells lie beyond the three header cells.
        var manager = _rig.Start("key,English,Russian\nhello,Hi, there,Привет,extra\n");

        manager.SetLanguage(SystemLanguage.Russian);

        Assert.Equal(" there", manager.GetText("hello"));
    }

    [Fact]
    public void A_header_cell_that_names_no_language_is_an_error_for_every_row_reaching_it()
    {
        // Row a reaches Klingon and gives one error, row b stops at English and gives none, and
        // row c reaches both bad headers and gives two. A number is refused as a language name
        // even though 10 is the value of English.
        var manager = _rig.Start("key\tEnglish\tKlingon\t10\na\tA\tqa\nb\tB\nc\tC\tqc\tten\n");

        Assert.Equal("C", manager.GetText("c"));
        Assert.Equal(
            ["Cannot parse language Klingon", "Cannot parse language Klingon", "Cannot parse language 10"],
            _rig.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_language_column_of_empty_cells_still_makes_its_table()
    {
        var manager = _rig.Start("key\tEnglish\tGerman\nplay\tPlay\t\n");

        manager.SetLanguage(SystemLanguage.German);

        // German has no text for the key, so the English one is returned.
        Assert.Equal("Play", manager.GetText("play"));
        Assert.Contains("Localization key <b>play</b> for <b>German</b> is not localized!", _rig.Lines(LogLevel.Warning));
        // The warning names the key and not the whole language, which shows that the empty column
        // still made a table.
        Assert.DoesNotContain("German is not localized!", _rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_sheet_packed_with_CR_LF_line_ends_keeps_no_CR_in_its_last_column()
    {
        // A leftover CR would end "Играть" and would turn the empty Russian cell of "quit" into a
        // text, hiding the English fallback.
        var manager = _rig.Start("key\tEnglish\tRussian\r\nplay\tPlay\tИграть\r\nquit\tQuit\t\r\n");

        manager.SetLanguage(SystemLanguage.Russian);

        Assert.Equal(("Играть", "Quit"), (manager.GetText("play"), manager.GetText("quit")));
    }

    [Fact]
    public void The_local_copy_is_read_instead_of_the_packed_sheet()
    {
        // A lone CR ends the header and CR LF ends the row, so both must count as line ends for
        // the text to be found.
        File.WriteAllText(_rig.LocalCopyPath, "key\tEnglish\rplay\tLocal\r\n");

        var manager = _rig.Start("key\tEnglish\nplay\tPacked\n");

        Assert.Equal("Local", manager.GetText("play"));
    }

    [Fact]
    public void A_local_copy_larger_than_a_sheet_ever_is_is_moved_aside_unread_told_once_and_the_packed_sheet_read()
    {
        const long size = LocalizationManager.MaxLocalCopyBytes + 1;
        // SetLength gives the file its size, one byte over the limit, without writing any content.
        using (var file = File.Create(_rig.LocalCopyPath)) file.SetLength(size);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var manager = _rig.Start("key\tEnglish\nplay\tPacked\n");
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal("Packed", manager.GetText("play"));
        // Reading the file would allocate at least its size, so staying under half the limit shows
        // it was not loaded. The counter covers only this thread, on which Start runs.
        Assert.InRange(allocated, 0, LocalizationManager.MaxLocalCopyBytes / 2);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_rig.LocalCopyPath)!, "localization.csv.damaged-*"));
        // The full length shows that the file was moved whole, not cut or recreated.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal([$"Localization copy {_rig.LocalCopyPath} is damaged ({size} bytes, more than the {LocalizationManager.MaxLocalCopyBytes} bytes it may hold); " +
                      $"kept as '{aside}', reading the packed sheet"], _rig.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(null, "Cannot parse file from resources! Should be inside Resources/localization.csv")]
    [InlineData("", "Invalid google sheet!")]
    public void Without_a_readable_sheet_the_tables_stay_empty(string? packed, string error)
    {
        // The text goes into the local copy, and no packed sheet is registered. With null neither
        // source exists; with an empty string the copy exists but holds no header.
        if (packed != null) File.WriteAllText(_rig.LocalCopyPath, packed);
        var manager = _rig.Start();
        _rig.FinishDownload(manager);

        // The key comes back trimmed when there is no text for it.
        Assert.Equal("play", manager.GetText(" play "));
        Assert.Equal([error], _rig.Lines(LogLevel.Error));
    }
}
