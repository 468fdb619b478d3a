using Engine;
using Ulvenca.SharedData;
using Ulvenca.Utils.UI;

namespace Ulvenca.ProgressTracker.UI;

/// The SDK screens' own template blocks, beside the shared ones of TemplateParts.
internal static class ScreenParts
{
    public static Image Picture(Transform parent, string name, float x, float y, float width, float height) =>
        TemplateParts.Child(parent, name, x, y, width, height).AddComponent<Image>();

    public static CanvasGroup Group(Transform parent, string name, float x, float y, float width, float height) =>
        TemplateParts.Child(parent, name, x, y, width, height).AddComponent<CanvasGroup>();

    public static StatusElement Status(ProgressItemStatus status, params Node[] nodes) =>
        new() { status = status, elements = [.. nodes] };
}
