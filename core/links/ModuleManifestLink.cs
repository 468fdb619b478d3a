/*
 * Link to a module manifest; folder-based creation prefixes its path with "Configs/".
 */
namespace Ulvenca.Core;

[Serializable]
[LinkFolder("Configs")]
public sealed class ModuleManifestLink : LinkTo<BaseModuleManifest>
{
}
