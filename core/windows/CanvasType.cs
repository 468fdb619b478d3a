namespace Ulvenca.Core;

public enum CanvasType
{
    Window = 0,
    HUD = 1,
}
