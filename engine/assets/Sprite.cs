namespace Engine;

/// An image for the UI: a texture and the part of it that the sprite shows.
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture2D? texture = null)
    {
        Name = name;
        Texture = texture;
        Rect = texture == null ? Rect.zero : new Rect(0f, 0f, texture.Width, texture.Height);
    }

    public Sprite(string name, Texture2D texture, Rect rect)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
    }

    /// A sprite of a drawn texture (see Texture2D.Drawn).
    public static Sprite Drawn(string name, DrawnForm form) => new(name, Texture2D.Drawn(name, form));

    public Texture2D? Texture { get; }

    /// The sprite's area of the texture, in pixels.
    public Rect Rect { get; }
}
