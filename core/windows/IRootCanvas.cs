namespace Ulvenca.Core;

/// A root canvas of one canvas type. Its engine canvas joins this contract once the engine's UI canvas exists.
public interface IRootCanvas
{
}
