using System.Collections;
using Engine;

/// The level's race manager: the runners, the checkpoint table, the start and freeze flags and
/// the number of runners who have qualified so far.
public sealed class gamemanager : Behaviour
{
    public static gamemanager? Instance;

    public double[] respawnPos = [];
    public bool dontmove;
    public bool rotate;
    public bool gameStart;
    public Node? popEffects;
    public Transform? playerPos;
    public int winPos;
    public List<Transform> playerList = new();
    public Transform? Particpants;
    public List<string> randomNames = new();
    public AudioSource? aS;

    /// Bot speed at a level: rises over each run of 30 levels and starts over at every multiple of 30.
    public static float BotSpeed(int level) => 10f + (level % 30) / 30f * 10f * 0.5f;

    /// Player speed after a number of speed upgrades: one unit per upgrade.
    public static float PlayerSpeed(int speedUpgradedTimes) => 10f + speedUpgradedTimes / 10f * 10f;

    protected override void OnCreated()
    {
        if (Instance == null) Instance = this;
        // A level left during the finale's slow motion must not pass it on.
        Time.TimeScale = 1f;
        if (popEffects) popEffects!.SetActive(false);
        Particpants = Node.Find("partcipants")!.Transform;
        for (var i = 0; i < Particpants.ChildCount; i++) playerList.Add(Particpants.GetChild(i));
        aS = GetComponent<AudioSource>();
    }

    protected override void OnStart() => GameData.CurrentLives = GameData.LivesMax;

    public void SetupSpeed()
    {
        foreach (var entry in playerList)
        {
            if (!entry) continue;
            var bot = entry.GetComponent<enemyscript>();
            if (bot)
            {
                var speed = BotSpeed(GameData.CurrentLevel);
                bot!.currentMaxSpeed = speed;
                if (bot.sF) bot.sF.FollowSpeed = speed;
                Log.Info("Bot maxSpeed: " + speed);
            }
            var player = entry.GetComponent<playerScript>();
            if (player)
            {
                var speed = PlayerSpeed(GameData.SpeedUpgradedTimes);
                player!.currentMaxSpeed = speed;
                player.splineFollower.FollowSpeed = speed;
                Log.Info("player maxSpeed: " + speed);
            }
        }
    }

    public void StartGameMethod()
    {
        SetupSpeed();
        StartRoutine(WaitForGame());
    }

    public IEnumerator WaitForGame()
    {
        yield return canvasmanager.Instance!.GetSetGo();
        Camera.Main!.GetComponent<CameraFollow>()!.move = true;
    }

    public void Winmethod() => popEffects!.SetActive(true);

    public void reduceSize() => popEffects!.GetComponent<ParticleSystem>()!.StartSize = 0.2f;

    /// The spline percent of the checkpoint an obstacle's name points to (its 1-based number).
    /// A name that is no checkpoint of the table sends the runner back to the start.
    internal double RespawnPercent(string? checkpointName)
    {
        if (int.TryParse(checkpointName, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var number)
            && number >= 1 && number <= respawnPos.Length)
            return respawnPos[number - 1];
        Log.Warning($"Checkpoint \"{checkpointName}\" is not in the table; back to the start.");
        return 0.0;
    }
}
