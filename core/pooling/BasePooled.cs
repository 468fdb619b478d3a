namespace Ulvenca.Core.Pooling;

/// An item that returns itself to the pool it came from.
public abstract class BasePooled : IPooled
{
    private IPool? _pool;

    public virtual bool Active { get; private set; }

    public virtual int InitialPoolCapacity => 100;

    public virtual void Init(IPool pool) => _pool = pool;

    public virtual void TakeFromPool()
    {
        Active = true;
        OnTakenFromPool();
    }

    public virtual void ReturnToPool()
    {
        Active = false;
        _pool?.Return(this);
        OnReturnedToPool();
    }

    public abstract void Dispose();

    protected virtual void OnTakenFromPool()
    {
    }

    protected virtual void OnReturnedToPool()
    {
    }
}
