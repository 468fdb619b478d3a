namespace Engine;

/// An image showing a whole texture.
public sealed class RawImage : Graphic
{
    [Serialized] private Texture2D? _texture;

    internal RawImage()
    {
    }

    public Texture2D? Texture
    {
        get => _texture;
        set => _texture = value;
    }
}
