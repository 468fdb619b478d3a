namespace Wire.Models;

/// No keys (null or empty) asks for every entry.
public sealed class GetTitleDataRequest
{
    public List<string>? Keys;
}
