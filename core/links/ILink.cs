/*
 * Lets callers test a link without knowing its asset class.
 */
namespace Ulvenca.Core;

public interface ILink
{
    bool IsEmpty { get; }

    bool HasValue { get; }
}
