/*
 * Tells an invalid name apart from a timeout or unknown failure.
 */
namespace Ulvenca.Core;

public enum SetDisplayNameResult
{
    Success = 0,
    InvalidName = 1,
    UnknownError = 2,
    Timeout = 3,
}
