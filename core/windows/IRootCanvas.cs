using Engine;

namespace Ulvenca.Core;

/// A root canvas of one canvas type.
public interface IRootCanvas
{
    Canvas Canvas { get; }
}
