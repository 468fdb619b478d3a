using Engine;
using Ulvenca.Core;
using Ulvenca.Core.Pooling;

namespace Ulvenca.Utils;

/// Plays pooled copies of a particle template; each goes back to the pool after its duration
/// in unscaled time.
public sealed class Effect : Behaviour
{
    public int capacity = 5;

    /// The particle template.
    public ParticleSystem? fx;

    private BehaviourPool<ParticleSystem>? _pool;

    public void Play(Vector3 point)
    {
        var pool = EnsurePool();
        var instance = pool.Take();
        instance.Transform.Position = point;
        instance.Play();
        App.Core!.Timer!.WaitForUnscaled(instance.Duration).Done(() => pool.Return(instance));
    }

    protected override void OnCreated() => EnsurePool();

    private BehaviourPool<ParticleSystem> EnsurePool()
    {
        if (_pool != null) return _pool;
        _pool = new BehaviourPool<ParticleSystem>(() => Instantiate(fx!, Transform));
        _pool.WarmUp(capacity);
        return _pool;
    }
}
