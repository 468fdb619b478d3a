using Engine;

namespace Ulvenca.Windows;

public sealed partial class RootCanvas
{
    /// The parent into which the manager moves windows while they animate; its group alpha
    /// applies to all of them.
    public sealed class Container
    {
        public readonly LayoutRect layoutRect;
        public readonly CanvasGroup canvasGroup;

        public Container(string name, Transform parent)
        {
            var node = new Node(name);
            layoutRect = node.AddComponent<LayoutRect>();
            canvasGroup = node.AddComponent<CanvasGroup>();
            layoutRect.SetParent(parent, false);
            layoutRect.LocalScale = Vector3.one;
            layoutRect.LocalPosition = Vector3.zero;
        }
    }
}
