using Engine;

/// The level's UI objects as LevelUiBuilder made them, for whoever binds the UI manager to them.
internal sealed class LevelUi
{
    public required Node Root { get; init; }
    public required AudioSource HitSound { get; init; }
    public required Node SplashPanel { get; init; }
    public required Label SplashText { get; init; }
    public required Node MenuPanel { get; init; }
    public required Node ChangePanel { get; init; }
    public required ChangeView TrackView { get; init; }
    public required Node HudPanel { get; init; }
    public required Node WinPanel { get; init; }
    public required Node FailPanel { get; init; }
    public required Node UpgradesPanel { get; init; }
    public required Node DistanceMeter { get; init; }
    public required IReadOnlyList<Slider> Sliders { get; init; }
    public required Node[] GetSetGoImages { get; init; }
    public required Label LevelText { get; init; }
    public required Label MenuStageText { get; init; }
    public required Label DistanceText { get; init; }
    public required Label CurrentLivesText { get; init; }
    public required Label SoundsOnText { get; init; }
    public required IReadOnlyDictionary<string, Button> Buttons { get; init; }
}
