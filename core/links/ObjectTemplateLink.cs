/*
 * Link to a Node; reading Value loads it but instantiates nothing.
 */
using Engine;

namespace Ulvenca.Core;

[Serializable]
public sealed class ObjectTemplateLink : LinkTo<Node>
{
}
