/*
 * Path-based link to a Material, kept after the first successful load.
 */
using Engine;

namespace Ulvenca.Core;

[Serializable]
public sealed class MaterialLink : LinkTo<Material>
{
}
