using Engine;

/// The race manager with its markers, the music, the scenery and the colour theme.
internal sealed partial class LevelBuilder
{
    private const int CrowdSize = 8;

    private void BuildManager(FinaleParts finale, LevelUi ui)
    {
        var node = new Node("gamemanager");
        var manager = node.AddComponent<gamemanager>();
        var failSound = node.AddComponent<AudioSource>();
        failSound.Clip = new AudioClip("fail", 2f);
        failSound.Enabled = false;
        manager.respawnPos = _checkpoints.ToArray();
        manager.popEffects = finale.PopEffects;
        manager.playerPos = _player.Transform;
        manager.randomNames = new List<string>(_level.BotNames);

        Child(null, "firstpos", RunnerPoint(0f));
        Child(null, "lastpos", finale.Top);
        var leader = _bots.Count > 0 ? _bots[0].Transform : _player.Transform;
        Box(null, "crown", leader.Position + new Vector3(0f, 2.7f, 0f), new Vector3(0.6f, 0.4f, 0.6f), _materials.Crown);
        BindUi(ui);
    }

    private void BuildScenery(FinaleParts finale)
    {
        var music = new Node("AudioManager");
        var source = music.AddComponent<AudioSource>();
        source.Clip = new AudioClip("music", 90f);
        source.Loop = true;
        music.AddComponent<AudioManager>();

        var referee = Child(null, "refree", new Vector3(_track.HalfWidth + 3f, 0f, 6f));
        referee.AddComponent<refree>();
        Box(referee, "figure", new Vector3(0f, 1f, 0f), new Vector3(0.8f, 2f, 0.5f), _materials.Referee);

        var fans = Child(null, "crowd", finale.Top + new Vector3(_track.HalfWidth + 4f, 0f, 2f));
        for (var i = 0; i < CrowdSize; i++)
            Box(fans, "fan " + (i + 1), new Vector3(0f, 0.5f, 1.2f * i), new Vector3(0.8f, 1f, 0.8f), _materials.Crowd);
        fans.AddComponent<crowd>();

        var colours = _level.Theme;
        var theme = new Node("materialmanager");
        theme.AddComponent<materialmanager>().materials =
        [
            Colour("ground", _materials.Ground, colours.Ground),
            Colour("obstacle", _materials.Obstacle, colours.Obstacle),
            Colour("water", _materials.Water, colours.Water),
            Colour("treadmill", _materials.Treadmill, colours.Ground),
            new materialmanager.Objects { Name = "sky", mat = _materials.Sky, MaterialColor = colours.SkyTop, TopColor = colours.SkyTop, BottomColor = colours.SkyBottom },
        ];
        var applier = theme.AddComponent<ThemeApplier>();
        applier.colourNames = ["ground", "obstacle", "water", "treadmill", "sky"];
        applier.skyName = "sky";
    }

    private static materialmanager.Objects Colour(string name, Material material, string hex) =>
        new() { Name = name, mat = material, MaterialColor = hex, TopColor = hex, BottomColor = hex };
}
