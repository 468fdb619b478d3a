using Engine;

namespace Ulvenca.Localization;

/// Reading the sheet: a header row of language names, then one row per key.
public sealed partial class LocalizationManager
{
    private static readonly Dictionary<string, SystemLanguage> LanguagesByName =
        Enum.GetValues<SystemLanguage>().ToDictionary(language => language.ToString(), StringComparer.Ordinal);

    private char Separator
    {
        get
        {
            var config = Config;
            return config && config!.extention == Extention.CSV ? ',' : '\t';
        }
    }

    /// Far above any sheet the game is given; a larger copy is damage, moved aside unread.
    public const int MaxLocalCopyBytes = 16 * 1024 * 1024;

    private void ReadLocalSheet()
    {
        var path = LocalCopyPath;
        if (File.Exists(path))
        {
            if (BoundedFile.ReadText(path, MaxLocalCopyBytes, out var tooLarge) is { } text)
            {
                Parse(SplitLines(text));
                return;
            }
            // Told whatever the module's logging setting: the file is set aside for good.
            Engine.Log.Error($"Localization copy {path} is damaged ({tooLarge}); {DamagedFile.MoveAside(path)}, reading the packed sheet");
        }
        var asset = Resources.Load<TextAsset>(fileName);
        if (!asset)
        {
            LogError("Cannot parse file from resources! Should be inside Resources/localization.csv");
            return;
        }
        // Line ends as for the local copy: a sheet exported with CR LF must not leave CR in its last column.
        Parse(SplitLines(asset!.Text));
    }

    /// A download that would not give a single text (an error page, a header alone, a cut-off or
    /// binary answer) is not worth keeping: the local copy, and with it every text of the next
    /// runs, stays as it is.
    private void OnSheetDownloaded(string text)
    {
        if (!HoldsAText(SplitLines(text)))
        {
            Warn("Downloaded localization holds no text in a language it names; the local copy is kept");
            return;
        }
        var path = LocalCopyPath;
        try
        {
            // Written beside and moved over, so an interrupted write never leaves half a sheet.
            var partial = path + ".download";
            File.WriteAllText(partial, text);
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("Cannot save localization: " + e.Message);
            return;
        }
        Parse(File.ReadAllLines(path));
    }

    /// The first occurrence of a key in a language wins and empty cells add nothing, so earlier
    /// sheets keep their texts; a language column gets its table even when all its cells are empty.
    private void Parse(IReadOnlyList<string> rows)
    {
        if (rows.Count == 0)
        {
            LogError("Invalid google sheet!");
            return;
        }
        var separator = Separator;
        var header = HeaderCells(rows[0], separator);
        var languages = new SystemLanguage?[header.Length];
        for (var i = 1; i < header.Length; i++) languages[i] = ParseLanguage(header[i]);

        for (var row = 1; row < rows.Count; row++)
        {
            var cells = rows[row].Split(separator);
            if (cells.Length < 2) continue;
            var key = cells[0].Trim();
            for (var i = 1; i < cells.Length && i < header.Length; i++)
            {
                if (languages[i] is not { } language)
                {
                    LogError("Cannot parse language " + header[i]);
                    continue;
                }
                if (!_dict.TryGetValue(language, out var table)) _dict.Add(language, table = new Dictionary<string, string>(StringComparer.Ordinal));
                if (cells[i].Length != 0) table.TryAdd(key, cells[i]);
            }
        }
    }

    /// A row after the header with a key and a non-empty cell under a language column.
    private bool HoldsAText(IReadOnlyList<string> rows)
    {
        if (rows.Count < 2) return false;
        var separator = Separator;
        var header = HeaderCells(rows[0], separator);
        var languages = new bool[header.Length];
        for (var i = 1; i < header.Length; i++) languages[i] = ParseLanguage(header[i]) != null;
        for (var row = 1; row < rows.Count; row++)
        {
            var cells = rows[row].Split(separator);
            if (cells.Length < 2 || cells[0].Trim().Length == 0) continue;
            for (var i = 1; i < cells.Length && i < header.Length; i++)
            {
                if (languages[i] && cells[i].Length != 0) return true;
            }
        }
        return false;
    }

    private static string[] HeaderCells(string row, char separator)
    {
        var cells = row.Split(separator);
        for (var i = 0; i < cells.Length; i++) cells[i] = cells[i].Replace('\u00A0', ' ');
        return cells;
    }

    /// By member name only: numbers and combined names are not languages.
    private static SystemLanguage? ParseLanguage(string cell) =>
        LanguagesByName.TryGetValue(cell.Trim(), out var language) ? language : null;

    /// At CR LF, LF or CR; a final line end adds no empty row.
    private static List<string> SplitLines(string text)
    {
        var rows = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line) rows.Add(line);
        return rows;
    }
}
