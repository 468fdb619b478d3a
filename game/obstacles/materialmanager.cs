/*
 * Recolours materials by entry name. Each apply method looks up its entry through Find, parses one
 * of the entry's hex strings with hexToColor and writes the result to the material's main colour
 * or to a named shader property. An unknown name is logged and changes nothing, while a found
 * entry must have its mat assigned.
 */
using System.Globalization;
using Engine;

/// The level's colour theme: named materials whose colours are set from hex strings by the
/// level's events.
public sealed class materialmanager : Behaviour
{
    private const string TopColorProperty = "_TopColor";
    private const string BottomColorProperty = "_BottomColor";

    public static materialmanager? Implement;

    public Objects[] materials = [];

    [Serializable]
    public sealed class Objects
    {
        public string Name = "";
        public Material? mat;
        public string MaterialColor = "";
        public string TopColor = "";
        public string BottomColor = "";
    }

    protected override void OnCreated()
    {
        // The first instance keeps the slot; later ones leave it alone.
        if (Implement == null) Implement = this;
    }

    public void apply(string name)
    {
        var entry = Find(name);
        if (entry != null) entry.mat!.Color = hexToColor(entry.MaterialColor);
    }

    public void applyTopColr(string name)
    {
        var entry = Find(name);
        if (entry != null) entry.mat!.SetColor(TopColorProperty, hexToColor(entry.TopColor));
    }

    public void applyBotColr(string name)
    {
        var entry = Find(name);
        if (entry != null) entry.mat!.SetColor(BottomColorProperty, hexToColor(entry.BottomColor));
    }

    /// "RRGGBB" or "RRGGBBAA", with any "0x" and "#" removed first; without an alpha pair the
    /// colour is opaque.
    public static Color hexToColor(string hex)
    {
        var digits = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        // Only exactly eight digits supply an alpha. FF8000 gives red 1, green about 0.5, blue 0
        // and alpha 1; fewer than six digits or a non-hex character makes Pair throw.
        var a = digits.Length == 8 ? Pair(digits, 6) : (byte)255;
        return new Color(Pair(digits, 0) / 255f, Pair(digits, 2) / 255f, Pair(digits, 4) / 255f, a / 255f);
    }

    private static byte Pair(string digits, int at) =>
        byte.Parse(digits.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>
    /// Matching is case-sensitive, and the first of two entries with the same name wins.
    /// </summary>
    private Objects? Find(string name)
    {
        foreach (var entry in materials)
            if (string.Equals(entry.Name, name, StringComparison.Ordinal)) return entry;
        Log.Error($"materialmanager: no material entry named \"{name}\".");
        return null;
    }
}
