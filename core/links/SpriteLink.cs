/*
 * Path-based link to a Sprite; a failed load is retried on the next read.
 */
using Engine;

namespace Ulvenca.Core;

[Serializable]
public sealed class SpriteLink : LinkTo<Sprite>
{
}
