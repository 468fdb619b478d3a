/// How a rating star shows that it is lit: by its sprite or by its colour.
public enum StarSwitchType
{
    Sprite = 0,
    Color = 1,
}
