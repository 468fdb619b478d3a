using Engine;

namespace Ulvenca.Utils.UI;

/// Stretches its node over the whole screen whatever the rectangle of the window it belongs to,
/// also while the window scales in and out, so the window's backdrop shades and takes every tap
/// outside the window, past the safe area too.
public sealed class ScreenCover : Behaviour
{
    private const float Tiny = 1e-3f;
    private const float Near = 0.01f;

    protected override void OnEnabled() => Fit();

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        if (Transform is not LayoutRect rect || rect.Parent is not LayoutRect parent) return;
        var shown = parent.GetScreenRect();
        var size = parent.Size;
        if (size.x < Tiny || size.y < Tiny || shown.width < Tiny || shown.height < Tiny) return;
        // Pixels per unit of the parent.
        var kx = shown.width / size.x;
        var ky = shown.height / size.y;
        var offset = new Vector2((Screen.Width - shown.width) / kx, (Screen.Height - shown.height) / ky);
        var position = new Vector2((Screen.Width * 0.5f - shown.center.x) / kx, (Screen.Height * 0.5f - shown.center.y) / ky);
        if (rect.AnchorMin != Vector2.zero) rect.AnchorMin = Vector2.zero;
        if (rect.AnchorMax != Vector2.one) rect.AnchorMax = Vector2.one;
        if (!Close(rect.SizeOffset, offset)) rect.SizeOffset = offset;
        if (!Close(rect.AnchoredPosition, position)) rect.AnchoredPosition = position;
    }

    private static bool Close(Vector2 a, Vector2 b) => MathF.Abs(a.x - b.x) < Near && MathF.Abs(a.y - b.y) < Near;
}
