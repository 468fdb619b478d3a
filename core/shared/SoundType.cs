/*
 * Splits sounds into effects and music; the default is SFX.
 */
namespace Ulvenca.Core;

public enum SoundType
{
    SFX = 0,
    Music = 1,
}
