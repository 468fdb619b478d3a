/*
 * Makes Renderer concrete and inherits its material and enabled handling unchanged.
 */
namespace Engine;

public sealed class MeshRenderer : Renderer
{
    internal MeshRenderer()
    {
    }
}
