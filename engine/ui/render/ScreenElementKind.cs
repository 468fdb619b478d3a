namespace Engine;

internal enum ScreenElementKind
{
    Image,
    RawImage,
    Label,
}
