using System.Buffers;
using System.Text.Json;

namespace Engine;

/// A writer and its buffer, kept per thread between calls.
internal sealed class JsonWriteBuffer
{
    // A buffer grown past this by one huge record is dropped rather than kept for the thread's life.
    private const int KeepLimit = 1 << 20;

    private readonly ArrayBufferWriter<byte> _output = new(4096);

    public JsonWriteBuffer(JsonWriterOptions options) => Writer = new Utf8JsonWriter(_output, options);

    public Utf8JsonWriter Writer { get; }

    public ReadOnlySpan<byte> Written => _output.WrittenSpan;

    /// Clears the buffer for the next call; false when it should not be kept.
    public bool Reset()
    {
        if (_output.Capacity > KeepLimit) return false;
        _output.ResetWrittenCount();
        Writer.Reset(_output);
        return true;
    }
}
