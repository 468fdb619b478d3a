using Engine;
using Ulvenca.Core.Pooling;

namespace Ulvenca.Core;

/// A pooled view driven by its factory.
public interface IView : IPooled
{
    void Process(float deltaTime);

    Node GetRoot();
}
