namespace Ulvenca.Playfab;

internal static class Presence
{
    /// Also false for a destroyed engine object seen through an interface.
    public static bool Is(object? value) => value is Engine.EngineObject engineObject ? engineObject : value != null;
}
