namespace Ulvenca.Utils.UI;

public sealed class EnterTextArgs
{
    /// Localization key of the title.
    public string titleKey = "";
    /// The most characters the field accepts.
    public int characherLimit = 12;
    /// The fewest characters that confirm accepts.
    public int minCharsAmount = 3;
    public string originalText = "";
}
