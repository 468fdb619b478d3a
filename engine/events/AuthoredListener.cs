namespace Engine;

/// A listener set up with the object it belongs to: a target and the name of a method on it.
/// Instantiate copies these with the target remapped into the copy.
public readonly record struct AuthoredListener(EngineObject? Target, string MethodName);
