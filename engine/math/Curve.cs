namespace Engine;

/// A float curve over time: cubic Hermite between keys, clamped to the end keys outside them.
/// An empty curve evaluates to 0.
[Serializable]
public sealed class Curve
{
    /// The keys in ascending time order.
    public Keyframe[] keys = [];

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        this.keys = [.. keys];
        Array.Sort(this.keys, (p, q) => p.time.CompareTo(q.time));
    }

    /// A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new Curve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// Inserts the key in time order and returns its index; -1 when a key already sits at that time.
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < keys.Length && keys[index].time < key.time) index++;
        if (index < keys.Length && keys[index].time == key.time) return -1;
        var list = new List<Keyframe>(keys);
        list.Insert(index, key);
        keys = list.ToArray();
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        var last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;

        var i = 1;
        while (k[i].time <= time) i++;
        var k0 = k[i - 1];
        var k1 = k[i];
        // An infinite tangent holds the left value up to the next key (a step).
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return k0.value;

        var dt = k1.time - k0.time;
        var s = (time - k0.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }
}
