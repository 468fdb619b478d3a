namespace Engine;

public interface ILogSink
{
    void Write(LogLevel level, string text);
}
