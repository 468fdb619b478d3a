using Engine;

namespace Host;

/// The engine log's warnings, errors and exceptions, for the operator; the game's chatter stays out
/// of what the player sees.
internal sealed class ProblemLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level < LogLevel.Warning) return;
        lock (writer) writer.WriteLine($"[{level.ToString().ToLowerInvariant()}] {text}");
    }
}
