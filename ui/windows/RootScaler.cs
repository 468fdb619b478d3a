using Engine;

namespace Ulvenca.Windows;

/// The scaler every root canvas of the application carries: screens are laid out in the units of
/// a 1080 x 1920 portrait screen, scaled so that all of it fits whatever screen the game runs on.
public static class RootScaler
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static CanvasScaler AddTo(Node root)
    {
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        return scaler;
    }
}
