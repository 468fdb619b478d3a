namespace Engine;

/// A text field. With a character limit above 0 it keeps at most that many characters (UTF-16
/// units); a longer text, or a lower limit, cuts the text.
public sealed class TextInput : Selectable
{
    [Serialized] private string _text = "";
    [Serialized] private int _characterLimit;

    internal TextInput()
    {
    }

    public string Text
    {
        get => _text;
        set => _text = Limit(value ?? "");
    }

    /// 0 means no limit.
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            _text = Limit(_text);
        }
    }

    private string Limit(string text) => _characterLimit > 0 && text.Length > _characterLimit ? text[.._characterLimit] : text;
}
