/*
 * Tells RayTests.Cast which ray test fits a shape.
 */
namespace Engine;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
