/*
 * Link to a BootConfig; folder-based creation starts its path with "Configs/".
 */
namespace Ulvenca.Core;

[Serializable]
[LinkFolder("Configs")]
public sealed class BootConfigLink : LinkTo<BootConfig>
{
}
