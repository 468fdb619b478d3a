using Engine;

/// The race-progress bars: one per runner, bots first, sorted by progress while the race runs,
/// with the crown over the leader; and the elimination of the last-ranked runner.
public sealed partial class canvasmanager
{
    private const float CrownHeight = 2.7f;

    /// Binds each bar to its runner. Run again (a bar's runner is gone), it starts the list over.
    public void SetupSliders()
    {
        var first = Node.Find("firstpos")!.Transform;
        var last = Node.Find("lastpos")!.Transform;
        var bots = new List<Transform>();
        Transform? player = null;
        foreach (var runner in gamemanager.Instance!.playerList)
        {
            if (!runner) continue;
            if (runner.GetComponent<enemyscript>()) bots.Add(runner);
            if (runner.GetComponent<playerScript>()) player = runner;
        }
        sliders.Clear();
        var bars = distanceMeter.Transform;
        for (var i = 0; i < bars.ChildCount; i++)
        {
            var bar = bars.GetChild(i).GetComponent<SliderScript>()!;
            bar.Player = i < bots.Count ? bots[i] : player;
            bar.PlatformA = first;
            bar.PlatformB = last;
            bar.SetupColor();
            sliders.Add(bar);
        }
    }

    /// The runner of the last bar is out. The player's own bar may be last when the player
    /// qualifies from behind; then the last bot's bar is meant.
    public void EliminatedTextMethod()
    {
        for (var i = sliders.Count - 1; i >= 0; i--)
        {
            var runner = sliders[i].Player;
            if (!runner) continue;
            var force = runner!.GetComponent<enemyforce>();
            var bot = runner.GetComponent<enemyscript>();
            if (!force && !bot) continue;
            if (force) force!.looseMethod();
            if (bot) bot!.loose = true;
            return;
        }
    }

    private void FollowTheLeader()
    {
        if (!initialized || sliders.Count == 0) return;
        if (gamemanager.Instance!.gameStart) SortByProgress();
        var leader = sliders[0].Player;
        if (!leader)
        {
            sliders.RemoveAt(0);
            return;
        }
        var crown = crownPos!.Transform;
        if (crown.Parent != leader) crown.SetParent(leader);
        crown.Position = leader!.Position + new Vector3(0f, CrownHeight, 0f);
    }

    // Highest progress first; an insertion sort keeps equal bars in their order without
    // allocating every frame.
    private void SortByProgress()
    {
        for (var i = 1; i < sliders.Count; i++)
        {
            var bar = sliders[i];
            var value = bar.mainSlider!.Value;
            var j = i - 1;
            while (j >= 0 && sliders[j].mainSlider!.Value < value)
            {
                sliders[j + 1] = sliders[j];
                j--;
            }
            sliders[j + 1] = bar;
        }
    }
}
