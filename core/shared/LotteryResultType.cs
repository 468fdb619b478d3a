/*
 * Tells how a lottery request ended; an unset value reads Success.
 */
namespace VelmoranthSDK.Lottery.Models;

public enum LotteryResultType
{
    Success = 0,
    ConnectionError = 1,
    UnknownError = 2,
    InvalidRequest = 3,
}
