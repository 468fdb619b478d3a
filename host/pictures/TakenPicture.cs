namespace Host.Pictures;

/// A picture of the run: its file's name without extension, the frame it shows and the race it
/// belongs to (0 for none) with that race's title.
internal sealed record TakenPicture(string Name, long Frame, int Race, string RaceTitle);
