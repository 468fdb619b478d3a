namespace Ulvenca.Core.Pooling;

/// A typed pool that announces every item coming back, new ones included.
public sealed class SimplePool<P> : IPool where P : IPooled
{
    private readonly Stack<P> _instances = new();
    private readonly Func<P> _instanceHadnler;
    private readonly List<IPooled> _activeObjects = new();

    public SimplePool(Func<P> instanceHadnler) => _instanceHadnler = instanceHadnler;

    public event Action<P> OnItemReturnedToPool = delegate { };

    public P Take() => Take<P>();

    public T Take<T>()
    {
        if (_instances.Count == 0) AddNew();
        var taken = (T)(object)_instances.Peek();
        var item = _instances.Pop();
        item.TakeFromPool();
        _activeObjects.Add(item);
        return taken;
    }

    public void Return(IPooled pooledObject)
    {
        var item = (P)pooledObject;
        _instances.Push(item);
        _activeObjects.Remove(pooledObject);
        OnItemReturnedToPool(item);
    }

    public void WarmUp(int capacity)
    {
        for (var i = 0; i < capacity; i++) AddNew();
    }

    public void ReturnAll()
    {
        for (var i = _activeObjects.Count - 1; i >= 0; i--)
        {
            if (i < _activeObjects.Count) _activeObjects[i].ReturnToPool();
        }
    }

    private void AddNew()
    {
        var item = _instanceHadnler();
        item.Init(this);
        item.ReturnToPool();
    }
}
