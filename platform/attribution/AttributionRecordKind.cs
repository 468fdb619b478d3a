/*
 * Tells which of three plugin calls an AttributionRecord describes.
 */
namespace Platform.Attribution;

public enum AttributionRecordKind
{
    Initialize = 0,
    Start = 1,
    Event = 2,
}
