using Engine;

namespace Ulvenca.Utils;

/// Holds an animator's state at a chosen normalised time.
public sealed class ManualAnimator : Behaviour
{
    public string[] stateNames = [];

    /// The animator's state identifiers.
    public int[] stateHashes = [];

    private Animator? _anim;

    public bool IsAnimating
    {
        get => Anim.Enabled;
        set => Anim.Enabled = value;
    }

    private Animator Anim
    {
        get
        {
            if (!_anim) _anim = GetComponent<Animator>();
            return _anim!;
        }
    }

    public void Evaluate(float timeNormalized, string stateName) => Anim.Play(stateName, 0, Normalize(timeNormalized));

    public void Evaluate(float timeNormalized, int stateIndex)
    {
        if (MathUtil.Approximately(timeNormalized, 1f)) timeNormalized = 0.99f;
        Anim.Play(stateHashes[stateIndex], 0, Normalize(timeNormalized));
    }

    // Exactly 1 would show the state's first frame again.
    private static float Normalize(float time)
    {
        if (time < 0f) return 0f;
        return MathUtil.Approximately(time, 1f) ? 0.999f : time;
    }
}
