using System.Globalization;
using Engine;

namespace Ulvenca.Utils.UI;

/// The pictures the screens draw themselves where no file provides one: each a simple form the
/// engine draws, tinted by the image that shows it. Each call makes a new picture.
public static class DrawnPictures
{
    private static readonly Color FlagWhite = Color.white;
    private static readonly Color FlagBlue = new(0f, 0.22f, 0.65f, 1f);
    private static readonly Color FlagRed = new(0.84f, 0.17f, 0.12f, 1f);
    private static readonly Color CrossRed = new(0.8f, 0.07f, 0.18f, 1f);

    public static Sprite Coin() => Sprite.Drawn("coin", new DrawnForm(DrawnShape.Coin));

    /// The mark of an amount of Dravels: a cut gem, never the coins' coin.
    public static Sprite Dravels() => Sprite.Drawn("dravels", new DrawnForm(DrawnShape.Gem));

    public static Sprite Spinner() => Sprite.Drawn("spinner", new DrawnForm(DrawnShape.Arc));

    public static Sprite Star() => Sprite.Drawn("star", new DrawnForm(DrawnShape.Star));

    /// A star not won yet: only its rim, so it reads apart from a won one by its shape too.
    public static Sprite EmptyStar() => Sprite.Drawn("star outline", new DrawnForm(DrawnShape.StarOutline));

    /// The dot that marks a button with something waiting.
    public static Sprite Badge() => Sprite.Drawn("badge", new DrawnForm(DrawnShape.Disc));

    public static Sprite Check() => Sprite.Drawn("check", new DrawnForm(DrawnShape.Check));

    public static Sprite Quest() => Sprite.Drawn("quest", new DrawnForm(DrawnShape.Checklist));

    public static Sprite Achievement() => Sprite.Drawn("trophy", new DrawnForm(DrawnShape.Trophy));

    /// A disc with a number in it (a countdown's step).
    public static Sprite Number(int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        return Sprite.Drawn("number " + text, new DrawnForm(DrawnShape.Disc, text));
    }

    /// A player's picture when there is none to download: a disc with the name's initial.
    public static Texture2D Avatar(string? displayName)
    {
        var initial = Initial(displayName);
        return Texture2D.Drawn("avatar " + initial, new DrawnForm(DrawnShape.Disc, initial, UiPalette.Button));
    }

    /// The language's flag; a language without one here gets a disc with its name's first letters.
    public static Sprite Flag(SystemLanguage language) => language switch
    {
        SystemLanguage.English => Sprite.Drawn("flag English", new DrawnForm(DrawnShape.Cross, "", FlagWhite, CrossRed)),
        SystemLanguage.Russian => Sprite.Drawn("flag Russian", new DrawnForm(DrawnShape.Stripes, "", FlagWhite, FlagBlue, FlagRed)),
        _ => Sprite.Drawn("flag " + language, new DrawnForm(DrawnShape.Disc, language.ToString()[..2].ToUpperInvariant(), UiPalette.Secondary)),
    };

    /// The first letter of the name, upper case; "?" for a name without one.
    private static string Initial(string? name)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) return "?";
        return StringInfo.GetNextTextElement(trimmed).ToUpperInvariant();
    }
}
