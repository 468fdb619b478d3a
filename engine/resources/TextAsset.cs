using System.Text;

namespace Engine;

/// A file under a resources folder read as text and bytes.
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    /// UTF-8, without a leading byte-order mark.
    public string Text => _text ??= Encoding.UTF8.GetString(_bytes.AsSpan(HasBom(_bytes) ? 3 : 0));

    public byte[] Bytes => _bytes;

    private static bool HasBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    public override string ToString() => Text;
}
