/*
 * Link to a BehaviourModule asset, used by ModuleLink as its template.
 */
namespace Ulvenca.Core;

[Serializable]
public sealed class BehaviourModuleLink : LinkTo<BehaviourModule>
{
}
