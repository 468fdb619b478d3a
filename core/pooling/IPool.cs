namespace Ulvenca.Core.Pooling;

public interface IPool
{
    T? Take<T>();

    void Return(IPooled pooledObject);

    void WarmUp(int capacity);

    void ReturnAll();
}
