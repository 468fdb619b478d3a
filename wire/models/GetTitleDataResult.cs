/*
 * Maps title data keys to values, both plain text.
 */
namespace Wire.Models;

public sealed class GetTitleDataResult
{
    public Dictionary<string, string>? Data;
}
