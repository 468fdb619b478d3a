/*
 * Pins a colour to a time for Gradient, whose Evaluate overwrites the colour's alpha.
 */
namespace Engine;

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
