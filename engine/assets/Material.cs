namespace Engine;

/// Surface settings of a renderer: the main colour, further named colours and the main texture's offset.
public sealed class Material : EngineObject
{
    public const string MainColorName = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name)
    {
        Name = name;
        _colors[MainColorName] = Color.white;
    }

    /// A copy with the same name, colours, texture and offset.
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var pair in source._colors) _colors[pair.Key] = pair.Value;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
    }

    /// The main colour (the named colour "_Color").
    public Color Color
    {
        get => GetColor(MainColorName);
        set => SetColor(MainColorName, value);
    }

    public Texture2D? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// The named colour, or clear when it was never set.
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.clear;

    public void SetColor(string name, Color color) => _colors[name] = color;
}
