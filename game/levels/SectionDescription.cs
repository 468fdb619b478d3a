/// A stretch of track: its kind, its length along the track and its obstacles. Every section
/// starts with a checkpoint (section n is checkpoint n); CameraChange hands the view over to a
/// camera of its own at its start.
internal sealed record SectionDescription(
    SectionKind Kind,
    float Length,
    IReadOnlyList<ObstacleDescription> Obstacles,
    bool CameraChange);
