using BackendServerChecks;

namespace Bench.Reliability;

/// The server started the wrong ways an operator starts it: each mistake must end it with exit
/// code 1 and one line that names the file, port or folder; asking for help prints the usage and
/// exits 0. The port in use is the running server's own.
internal static class OperatorMistakes
{
    public sealed record Outcome(string Mistake, bool Held, string Answer);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static List<Outcome> Run(string dll, int portInUse)
    {
        var outcomes = new List<Outcome>();
        foreach (var mistake in ServerMistakes.All)
        {
            using var made = ServerMistakes.Make(mistake, portInUse);
            var (code, output, problems) = ServerMistakes.Run(dll, made.Args, Limit);
            var held = code == 1 && problems is [var line] && line.StartsWith("backend-server: ", StringComparison.Ordinal)
                       && line.Contains(made.Named) && !output.Any(l => l.StartsWith("Backend listening", StringComparison.Ordinal));
            var answer = problems.Count == 0 ? "(nothing)" : problems.Count == 1 ? problems[0] : $"{problems[0]} ... ({problems.Count} lines)";
            outcomes.Add(new Outcome(mistake, held, $"exit {code}: {answer}"));
        }
        var help = ServerMistakes.Run(dll, ["--help"], Limit);
        outcomes.Add(new Outcome("--help", help is { Code: 0, Problems: [] } && help.Output is [var usage] && usage.StartsWith("usage:"),
            $"exit {help.Code}: {string.Join(" | ", help.Output.Concat(help.Problems))}"));
        return outcomes;
    }
}
