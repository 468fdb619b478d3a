namespace Engine;

/// A world object as a picture shows it: its node's name, the box around the pixels where it
/// shows (pixels, (0, 0) at the picture's lower left, as for the canvas) and its material's colour.
internal readonly record struct WorldSighting(string Name, int X, int Y, int Width, int Height, Color Colour);
