namespace Ulvenca.Core;

public interface IDeepCopy<T>
{
    T DeepCopy();
}
