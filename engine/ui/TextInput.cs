namespace Engine;

/// A text field. With a character limit above 0 it keeps at most that many characters (UTF-16
/// units); a longer text, or a lower limit, cuts the text. Its text label shows the text as typed
/// (tags and all), and its placeholder label shows only while the text is empty.
public sealed class TextInput : Selectable
{
    [Serialized] private string _text = "";
    [Serialized] private int _characterLimit;
    [Serialized] private Label? _textLabel;
    [Serialized] private Label? _placeholder;

    internal TextInput()
    {
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = Limit(value ?? "");
            Show();
        }
    }

    /// 0 means no limit.
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            _text = Limit(_text);
            Show();
        }
    }

    /// The label that draws the text; its rich text is turned off.
    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            if (_textLabel) _textLabel!.RichText = false;
            Show();
        }
    }

    /// The label shown instead of an empty text.
    public Label? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Show();
        }
    }

    private string Limit(string text) => _characterLimit > 0 && text.Length > _characterLimit ? text[.._characterLimit] : text;

    private void Show()
    {
        if (_textLabel) _textLabel!.Text = _text;
        if (_placeholder) _placeholder!.Enabled = _text.Length == 0;
    }
}
