/*
 * Gives the identity and settlement state that valued and value-less promises share.
 */
namespace Ulvenca.Core;

public interface IBasePromise
{
    int Id { get; }

    PromiseState CurrentState { get; }
}
