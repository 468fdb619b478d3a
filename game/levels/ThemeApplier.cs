using Engine;

/// Applies the level's colour theme once, at the start: the main colour of every entry and the
/// sky's two gradient colours.
internal sealed class ThemeApplier : Behaviour
{
    public List<string> colourNames = new();
    public string skyName = "";

    protected override void OnStart()
    {
        var theme = materialmanager.Implement!;
        foreach (var name in colourNames) theme.apply(name);
        theme.applyTopColr(skyName);
        theme.applyBotColr(skyName);
    }
}
