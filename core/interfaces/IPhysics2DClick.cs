using Engine;

namespace Ulvenca.Core;

/// A clickable object of the 2D physics world; points are world positions.
public interface IPhysics2DClick
{
    bool IsPointerDown { get; set; }

    void OnClick(Vector3 point);

    void OnPointerDown(Vector3 point);

    void OnPointerUp(Vector3 point);

    /// The engine object it sits on.
    Node Node { get; }
}
