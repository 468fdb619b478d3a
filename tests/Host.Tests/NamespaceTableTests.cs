/*
 * Builds a Markdown table of namespaces from the C# sources and compares it with the one kept
 * between two markers in docs/namespaces.md. Table does the work: Projects finds the project
 * folders, SourceFiles walks the sources, and Namespaces pulls the declared names out of each file
 * by regular expression, without compiling anything. Each file is credited to the project folder
 * around it, and folders are then folded upwards where a whole subtree shares the namespace. With
 * the environment variable set to 1, the same test writes the page instead of comparing it.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Host.Tests;

/// docs/namespaces.md maps every namespace to its assembly and folders, as the sources declare
/// them. After moving code, UPDATE_NAMESPACE_TABLE=1 rewrites the table; read the diff.
public sealed partial class NamespaceTableTests
{
    private const string UpdateVariable = "UPDATE_NAMESPACE_TABLE";
    private const string Begin = "<!-- the table below is written by NamespaceTableTests -->";
    private const string End = "<!-- end of the written table -->";
    /// <summary>
    /// The parentheses keep this key apart from real names, since NamespaceLine captures only word
    /// characters and dots.
    /// </summary>
    private const string Global = "(global)";

    [Fact]
    public void The_namespace_table_is_the_one_the_sources_declare()
    {
        var root = RepositoryRoot();
        var page = Path.Combine(root, "docs", "namespaces.md");
        var text = File.ReadAllText(page).ReplaceLineEndings("\n");
        var begin = text.IndexOf(Begin, StringComparison.Ordinal);
        var end = text.IndexOf(End, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, $"{page} lacks its table markers");
        // The extra 1 steps over the newline after the marker, a single character because the text
        // was normalised to \n. The table ends in a newline too, so the end marker keeps a line of
        // its own after a rewrite.
        var start = begin + Begin.Length + 1;
        var table = Table(root);

        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
            File.WriteAllText(page, text[..start] + table + text[end..]);
        else
            Assert.True(text[start..end] == table, $"{page} differs from the sources; run the tests with {UpdateVariable}=1 to rewrite it:\n{table}");
    }

    [Fact]
    public void A_file_without_a_namespace_counts_only_when_it_declares_something()
    {
        Assert.Equal([], Namespaces("global using Xunit;\n// a comment\n[assembly: Foo]\n"));
        Assert.Equal([Global], Namespaces("using Host;\n\nreturn 0;\n"));
        Assert.Equal(["A.B", "C"], Namespaces("namespace A.B\n{\n}\nnamespace C { }\n"));
        Assert.Equal(["A"], Namespaces("/// namespace Not.This;\nnamespace A;\n"));
    }

    /// One row per namespace and assembly; a folder whose every source folder below holds the
    /// namespace is written once, as folder/**.
    private static string Table(string root)
    {
        var projects = Projects(root);
        // The global namespace sorts first, then names by ordinal order, then assemblies. The
        // order doesn't depend on culture or on how the file system lists files, so the text
        // comparison is stable.
        var rows = new SortedDictionary<(string Namespace, string Assembly), SortedSet<string>>(Comparer<(string, string)>.Create(
            (a, b) => a.Item1 == b.Item1 ? string.CompareOrdinal(a.Item2, b.Item2) : a.Item1 == Global ? -1 : b.Item1 == Global ? 1 : string.CompareOrdinal(a.Item1, b.Item1)));
        // Folder to the namespaces found in it. A folder whose files declare nothing never gets
        // in, so it cannot stop its parents from being folded.
        var held = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in SourceFiles(root))
        {
            var folder = Relative(root, Path.GetDirectoryName(file)!);
            // The longest matching folder is the innermost project: with projects at src/A and
            // src/A/Tool, a file in src/A/Tool/X belongs to the second. Sources outside every
            // project are left out.
            var project = projects.Keys.Where(p => Within(folder, p)).MaxBy(p => p.Length);
            if (project == null) continue;
            foreach (var name in Namespaces(File.ReadAllText(file)))
            {
                var key = (name, projects[project]);
                if (!rows.TryGetValue(key, out var folders)) rows[key] = folders = new SortedSet<string>(StringComparer.Ordinal);
                folders.Add(folder);
                if (!held.TryGetValue(folder, out var names)) held[folder] = names = new HashSet<string>(StringComparer.Ordinal);
                names.Add(name);
            }
        }
        var sourceFolders = held.Keys.ToArray();
        // Inverting the map needs assembly names to be unique; two projects with the same name
        // make ToDictionary throw.
        var projectOf = projects.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);
        var lines = new StringBuilder("| namespace | assembly | folders |\n|---|---|---|\n");
        foreach (var ((name, assembly), folders) in rows)
        {
            // True when each source folder at or below top holds the namespace, whichever project
            // it belongs to.
            bool Whole(string top) => sourceFolders.Where(f => Within(f, top)).All(f => held[f].Contains(name));
            var shown = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var folder in folders)
            {
                var top = folder;
                for (var up = Parent(folder); up != null && Within(up, projectOf[assembly]) && Whole(up); up = Parent(up)) top = up;
                // A folder with a subfolder lacking the namespace fails Whole and is written
                // plainly, as is one with no other source folder below it.
                shown.Add(Whole(top) && sourceFolders.Count(f => Within(f, top)) > 1 ? top + "/**" : folder);
            }
            var names = name == Global ? "(global namespace)" : $"`{name}`";
            lines.Append($"| {names} | {assembly} | {string.Join(", ", shown.Select(f => $"`{f}`"))} |\n");
        }
        return lines.ToString();
    }

    /// The namespaces a file declares; a file that declares none holds its types, or the program's
    /// top-level statements, in the global namespace.
    private static List<string> Namespaces(string source)
    {
        source = source.ReplaceLineEndings("\n");
        // Names come out once each, in the order the file declares them.
        var names = NamespaceLine().Matches(source).Select(m => m.Groups[1].Value).Distinct().ToList();
        if (names.Count > 0) return names;
        var declares = source.Split('\n').Select(l => l.Trim()).Any(l =>
            l.Length > 0 && !l.StartsWith("//", StringComparison.Ordinal) && !l.StartsWith("using ", StringComparison.Ordinal)
            && !l.StartsWith("global using ", StringComparison.Ordinal) && !l.StartsWith("[assembly:", StringComparison.Ordinal));
        return declares ? [Global] : [];
    }

    // Every project outside tests/, by its folder, with its assembly's name.
    private static Dictionary<string, string> Projects(string root) =>
        Walk(root, "*.csproj").ToDictionary(
            file => Relative(root, Path.GetDirectoryName(file)!),
            file => AssemblyName().Match(File.ReadAllText(file)) is { Success: true } named ? named.Groups[1].Value : Path.GetFileNameWithoutExtension(file),
            StringComparer.Ordinal);

    private static IEnumerable<string> SourceFiles(string root) => Walk(root, "*.cs");

    private static IEnumerable<string> Walk(string folder, string pattern)
    {
        foreach (var file in Directory.EnumerateFiles(folder, pattern)) yield return file;
        foreach (var below in Directory.EnumerateDirectories(folder))
        {
            var name = Path.GetFileName(below);
            // Skipped at any depth, which keeps build output, test projects and hidden folders out
            // of both the project and the source search.
            if (name is "bin" or "obj" or "tests" || name.StartsWith('.')) continue;
            foreach (var file in Walk(below, pattern)) yield return file;
        }
    }

    /// <summary>
    /// The root itself comes out as ".", which Within treats as containing every folder.
    /// </summary>
    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// The added slash stops src/App from counting as the parent of src/AppTools.
    /// </summary>
    private static bool Within(string folder, string top) =>
        folder == top || top == "." || folder.StartsWith(top + "/", StringComparison.Ordinal);

    /// <summary>
    /// Gives src for src/A and null for src, which ends the climb in Table.
    /// </summary>
    private static string? Parent(string folder) => folder.LastIndexOf('/') is var at and > 0 ? folder[..at] : null;

    /// <summary>
    /// The compiler fills in this file's path, so call it without an argument; the sources must
    /// still be at the path they were built from.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));

    /// <summary>
    /// Only blanks may precede the keyword, so commented-out declarations don't match. In .NET, $
    /// matches before \n but not before \r, so Namespaces normalises line endings first.
    /// </summary>
    [GeneratedRegex(@"^[ \t]*namespace[ \t]+([\w.]+)[ \t]*(?:[;{]|$)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"<AssemblyName>\s*([^<\s]+)\s*</AssemblyName>")]
    private static partial Regex AssemblyName();
}
