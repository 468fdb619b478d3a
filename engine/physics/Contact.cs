namespace Engine;

/// Where two shapes meet: the normal points from the second shape to the first, the depth is
/// the penetration (slightly negative when the shapes are only within the contact margin).
internal struct Contact
{
    public Vector3 Normal;
    public Vector3 Point;
    public float Depth;
}
