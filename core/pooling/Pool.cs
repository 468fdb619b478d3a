namespace Ulvenca.Core.Pooling;

/// A registered pool of items. Every pool is made through Create and listed in the registry
/// until DisposeAllPools.
public sealed class Pool : IPool, IDisposable
{
    private static readonly List<Pool> Pools = new();

    private readonly Func<IPooled> _createInstanceHandler;
    private readonly Stack<IPooled> _poolStack = new();
    private readonly List<IPooled> _activeItems = new();

    private Pool(Func<IPooled> createInstanceHandler) => _createInstanceHandler = createInstanceHandler;

    public static int PoolsCount => Pools.Count;

    public static Pool Create(Func<IPooled> createInstanceHandler)
    {
        var pool = new Pool(createInstanceHandler);
        Pools.Add(pool);
        return pool;
    }

    public static Pool GetPool(int i) => Pools[i];

    public static void DisposeAllPools()
    {
        foreach (var pool in Pools) pool.Dispose();
        Pools.Clear();
    }

    public IPooled Take()
    {
        if (_poolStack.Count == 0) AddNew();
        var item = _poolStack.Pop();
        item.TakeFromPool();
        _activeItems.Add(item);
        return item;
    }

    /// None when the item is not a T; it stays taken either way.
    public T? Take<T>() => Take() is T item ? item : default;

    public void Return(IPooled pooledObject)
    {
        _poolStack.Push(pooledObject);
        _activeItems.Remove(pooledObject);
    }

    public void WarmUp(int capacity)
    {
        for (var i = 0; i < capacity; i++) AddNew();
        _activeItems.EnsureCapacity(_activeItems.Count + capacity);
    }

    public void ReturnAll()
    {
        for (var i = _activeItems.Count - 1; i >= 0; i--)
        {
            if (i < _activeItems.Count) _activeItems[i].ReturnToPool();
        }
    }

    public IEnumerable<T> GetActiveItems<T>()
    {
        for (var i = 0; i < _activeItems.Count; i++) yield return (T)_activeItems[i];
    }

    public void ForEachActiveItem(Action<IPooled> handler)
    {
        for (var i = 0; i < _activeItems.Count; i++) handler(_activeItems[i]);
    }

    /// Disposes and forgets the free items; the ones that are out stay out.
    public void Dispose()
    {
        while (_poolStack.TryPop(out var item)) item.Dispose();
    }

    // A new item enters the free stack through its own return path.
    private void AddNew()
    {
        var item = _createInstanceHandler();
        item.Init(this);
        item.ReturnToPool();
    }
}
