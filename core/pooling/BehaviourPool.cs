using Engine;

namespace Ulvenca.Core.Pooling;

/// A typed pool of engine components whose objects stay inactive while pooled.
public sealed class BehaviourPool<P> : IPool where P : Component
{
    private readonly Stack<P> _instances = new();
    private readonly Func<P> _instanceHadnler;
    private List<P> _activeObjects = new();

    public BehaviourPool(Func<P> instanceHadnler) => _instanceHadnler = instanceHadnler;

    internal IReadOnlyList<P> ActiveObjects => _activeObjects;

    public P Take()
    {
        if (_instances.Count == 0) AddNew();
        var component = _instances.Pop();
        component.Node.SetActive(true);
        _activeObjects.Add(component);
        return component;
    }

    public T? Take<T>() => Take() is T component ? component : default;

    public void Return(P pooledObject)
    {
        pooledObject.Node.SetActive(false);
        _instances.Push(pooledObject);
        _activeObjects.Remove(pooledObject);
    }

    /// For a component that implements IPooled.
    public void Return(IPooled pooledObject) => Return((P)pooledObject);

    /// Starts a new active list, so components that are out are no longer tracked.
    public void WarmUp(int capacity)
    {
        _activeObjects = new List<P>(capacity);
        for (var i = 0; i < capacity; i++) AddNew();
    }

    /// Puts every component that is out back, without calling its own return path.
    public void Reset()
    {
        foreach (var component in _activeObjects)
        {
            component.Node.SetActive(false);
            _instances.Push(component);
        }
        _activeObjects.Clear();
    }

    /// Components must implement IPooled: each returns itself.
    public void ReturnAll()
    {
        for (var i = _activeObjects.Count - 1; i >= 0; i--)
        {
            if (i < _activeObjects.Count) ((IPooled)_activeObjects[i]).ReturnToPool();
        }
    }

    private void AddNew()
    {
        var component = _instanceHadnler();
        component.Node.SetActive(false);
        _instances.Push(component);
    }
}
