/*
 * Link to a configuration asset, as both module bases accept in SetConfig.
 */
namespace Ulvenca.Core;

[Serializable]
public sealed class ModuleConfigLink : LinkTo<ModuleConfig>
{
}
