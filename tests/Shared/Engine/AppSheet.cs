using System.Runtime.CompilerServices;
using Engine;

namespace TestSupport;

/// The application's own localization sheet (game/Resources/localization.tsv), so that screens a
/// test sets up show what a player reads rather than keys.
internal static class AppSheet
{
    private static readonly Lazy<Dictionary<SystemLanguage, Dictionary<string, string>>> Tables = new(Read);

    /// Text by key in the language; a key the sheet lacks is not there.
    public static IReadOnlyDictionary<string, string> In(SystemLanguage language) => Tables.Value[language];

    private static Dictionary<SystemLanguage, Dictionary<string, string>> Read() => Read(Here());

    // The sheet from this file's folder in the repository: tests/Shared/Engine -> game/Resources.
    private static string Here([CallerFilePath] string file = "") =>
        Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "game", "Resources", "localization.tsv");

    private static Dictionary<SystemLanguage, Dictionary<string, string>> Read(string path)
    {
        var rows = File.ReadAllLines(path);
        var languages = rows[0].Split('\t').Skip(1).Select(Enum.Parse<SystemLanguage>).ToArray();
        var tables = languages.ToDictionary(language => language, _ => new Dictionary<string, string>(StringComparer.Ordinal));
        foreach (var row in rows.Skip(1))
        {
            var cells = row.Split('\t');
            for (var i = 1; i < cells.Length && i <= languages.Length; i++)
            {
                if (cells[i].Length > 0) tables[languages[i - 1]].TryAdd(cells[0], cells[i]);
            }
        }
        return tables;
    }
}
