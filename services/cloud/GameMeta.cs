namespace Ulvenca.Playfab;

/// The title data "game_meta": the production build's package identifier and the lowest build
/// number still allowed.
[Serializable]
public sealed class GameMeta
{
    public string? bundleId;
    public int minVersion;
}
