namespace Engine;

/// The renderer of an animated body.
public sealed class SkinnedMeshRenderer : Renderer
{
    internal SkinnedMeshRenderer()
    {
    }
}
