/*
 * Lists how a cloud action can end, with account creation apart from plain success.
 */
namespace Ulvenca.Core;

public enum CloudActionResult
{
    Success = 0,
    AccountNotFound = 1,
    ServiceUnavailable = 2,
    UnknownError = 3,
    Timeout = 4,
    NewAccountCreated = 5,
}
