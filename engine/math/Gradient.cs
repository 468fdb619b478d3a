namespace Engine;

/// Colour over 0..1 from colour keys and alpha keys, each blended linearly and clamped to
/// the end keys. No colour keys gives white, no alpha keys gives opaque.
[Serializable]
public sealed class Gradient
{
    /// Colour keys in ascending time order.
    public GradientColorKey[] colorKeys = [];

    /// Alpha keys in ascending time order.
    public GradientAlphaKey[] alphaKeys = [];

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = [.. colorKeys];
        this.alphaKeys = [.. alphaKeys];
        Array.Sort(this.colorKeys, (p, q) => p.time.CompareTo(q.time));
        Array.Sort(this.alphaKeys, (p, q) => p.time.CompareTo(q.time));
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float time)
    {
        var k = colorKeys;
        if (k.Length == 0) return Color.white;
        if (time <= k[0].time) return k[0].color;
        var last = k.Length - 1;
        if (time >= k[last].time) return k[last].color;
        var i = 1;
        while (k[i].time <= time) i++;
        var t = (time - k[i - 1].time) / (k[i].time - k[i - 1].time);
        return Color.LerpUnclamped(k[i - 1].color, k[i].color, t);
    }

    private float EvaluateAlpha(float time)
    {
        var k = alphaKeys;
        if (k.Length == 0) return 1f;
        if (time <= k[0].time) return k[0].alpha;
        var last = k.Length - 1;
        if (time >= k[last].time) return k[last].alpha;
        var i = 1;
        while (k[i].time <= time) i++;
        var t = (time - k[i - 1].time) / (k[i].time - k[i - 1].time);
        return MathUtil.LerpUnclamped(k[i - 1].alpha, k[i].alpha, t);
    }
}
