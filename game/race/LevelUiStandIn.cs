using System.Collections;
using Engine;

/// Stands in for the level's UI manager until it exists: holds the panels the race shows and
/// hides, runs the countdown and eliminates the last-ranked runner. Removed with RaceUi's switch.
internal sealed class LevelUiStandIn : Behaviour
{
    public static LevelUiStandIn? Instance;

    public Node? menuPanel;
    public Node? uIPanel;
    public Node? winPanel;
    public Node? failPanel;
    public Node? crownPos;
    public AudioSource? aS;
    public Node[] getSetGoImageList = [];
    public Transform? firstPos;

    protected override void OnCreated()
    {
        if (Instance == null) Instance = this;
    }

    public IEnumerator GetSetGo()
    {
        menuPanel!.SetActive(false);
        for (var i = 0; i < getSetGoImageList.Length; i++)
        {
            getSetGoImageList[i].SetActive(true);
            yield return new WaitSeconds(1f);
            getSetGoImageList[i].SetActive(false);
        }
    }

    /// The runner least far from the start marker, as the crow flies, is out.
    public void EliminatedTextMethod()
    {
        Transform? last = null;
        var lowest = float.MaxValue;
        var start = firstPos!.Position;
        foreach (var runner in gamemanager.Instance!.playerList)
        {
            if (!runner) continue;
            var progress = Vector3.Distance(start, runner.Position);
            if (progress >= lowest) continue;
            lowest = progress;
            last = runner;
        }
        if (!last) return;
        var force = last!.GetComponent<enemyforce>();
        if (force) force!.looseMethod();
        var bot = last.GetComponent<enemyscript>();
        if (bot) bot!.loose = true;
    }
}
