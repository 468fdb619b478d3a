/*
 * Tells where a promise stands; a default PromiseCore starts at 0, Pending.
 */
namespace Ulvenca.Core;

public enum PromiseState
{
    Pending = 0,
    Resolved = 1,
    Rejected = 2,
}
