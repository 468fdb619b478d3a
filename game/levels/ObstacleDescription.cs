/// One obstacle of a run section: where along the section (units from its start), how fast
/// its moving part goes, and where in its motion it starts (0 to 1).
internal sealed record ObstacleDescription(ObstacleKind Kind, float At, float Speed, float Phase);
