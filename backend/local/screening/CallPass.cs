namespace Backend.Local;

/// A call that passed its screen: its name, and the player its ticket named (null for a call that
/// needs none).
internal readonly record struct CallPass(string Call, string? PlayerId);
