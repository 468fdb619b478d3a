/*
 * A serializable link to the score source, its behaviour inherited from LinkTo.
 */
using Ulvenca.Core;

namespace Ulvenca.Playfab;

[Serializable]
public sealed class ScoresHandlerLink : LinkTo<ScoresHandler>
{
}
