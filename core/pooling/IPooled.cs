namespace Ulvenca.Core.Pooling;

public interface IPooled
{
    /// Called once, right after the item is made, with the pool that owns it.
    void Init(IPool pool);

    void TakeFromPool();

    void ReturnToPool();

    int InitialPoolCapacity { get; }

    bool Active { get; }

    /// Releases what the item holds; called when its pool is disposed.
    void Dispose();
}
