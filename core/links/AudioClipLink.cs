/*
 * Path-based link to an AudioClip, loaded when Value is first read.
 */
using Engine;

namespace Ulvenca.Core;

[Serializable]
public sealed class AudioClipLink : LinkTo<AudioClip>
{
}
