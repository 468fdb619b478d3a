/*
 * Path-based link to a Texture2D, cached until Reset drops it.
 */
using Engine;

namespace Ulvenca.Core;

[Serializable]
public sealed class TextureLink : LinkTo<Texture2D>
{
}
