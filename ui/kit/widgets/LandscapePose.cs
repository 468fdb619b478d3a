using Engine;

namespace Ulvenca.Utils.UI;

/// Where a part of a window stands in one of its layouts: its anchors, its position from them and
/// its size offset, as its rectangle takes them.
[Serializable]
public sealed class LandscapePose
{
    public LayoutRect? rect;
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 position;
    public Vector2 size;

    /// The part as it stands now.
    public static LandscapePose Of(LayoutRect rect) => new()
    {
        rect = rect,
        anchorMin = rect.AnchorMin,
        anchorMax = rect.AnchorMax,
        position = rect.AnchoredPosition,
        size = rect.SizeOffset,
    };

    /// The part at a position from its own anchors, at a size.
    public static LandscapePose At(Component part, Vector2 position, Vector2 size)
    {
        var pose = Of((LayoutRect)part.Transform);
        pose.position = position;
        pose.size = size;
        return pose;
    }

    /// The part at a position from the middle of its parent, at a size.
    public static LandscapePose Centred(Component part, Vector2 position, Vector2 size)
    {
        var pose = At(part, position, size);
        pose.anchorMin = new Vector2(0.5f, 0.5f);
        pose.anchorMax = new Vector2(0.5f, 0.5f);
        return pose;
    }

    public void Put()
    {
        if (!rect) return;
        rect!.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeOffset = size;
    }
}
