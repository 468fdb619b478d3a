namespace Engine;

public sealed class Image : Graphic
{
    [Serialized] private Sprite? _sprite;
    [Serialized] private float _fillAmount = 1f;

    internal Image()
    {
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// How much of the image is shown, 0 to 1 (a bar's fill).
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }
}
