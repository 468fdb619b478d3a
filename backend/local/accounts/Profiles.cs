using Wire.Models;

namespace Backend.Local;

/// A player's profile as the logins and the boards answer it.
internal static class Profiles
{
    public static PlayerProfileModel Of(string playerId, string? titleId, string? displayName) =>
        new() { PlayerId = playerId, TitleId = titleId, DisplayName = displayName };
}
