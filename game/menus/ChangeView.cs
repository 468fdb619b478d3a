using Engine;

/// What the change button opens over the level: the menu steps aside for a look at the level's
/// track, its length, obstacles and rivals. The return control lives here, so no other moment of
/// a level offers it.
public sealed class ChangeView : Behaviour
{
    public Label? trackText;
    public Label? obstaclesText;
    public Label? rivalsText;
    public int trackLength;
    public int obstacles;
    public int rivals;

    public void Open() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);

    protected override void OnEnabled()
    {
        var texts = RewardsLayer.Current;
        if (trackText) trackText!.Text = texts.GetText("track_length", trackLength);
        if (obstaclesText) obstaclesText!.Text = texts.GetText("track_obstacles", obstacles);
        if (rivalsText) rivalsText!.Text = texts.GetText("track_rivals", rivals);
    }
}
