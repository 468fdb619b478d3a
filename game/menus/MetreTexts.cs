/// The "12m" texts of whole metres, made once each: the HUD shows a new one many times a second.
internal static class MetreTexts
{
    private const int Kept = 100_000;
    private static string?[] _texts = new string?[256];

    public static string Of(int metres)
    {
        if (metres < 0 || metres >= Kept) return metres + "m";
        if (metres >= _texts.Length) Array.Resize(ref _texts, Math.Min(Kept, Math.Max(metres + 1, _texts.Length * 2)));
        return _texts[metres] ??= metres + "m";
    }
}
