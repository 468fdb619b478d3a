using Engine;

namespace Game.Tests.Race;

/// Small hand-made levels for the runner tests: a start stretch, then the given sections, then
/// a finish stretch; four bots and six names.
internal static class TestLevels
{
    public const int BuildIndex = 99;

    public static LevelDescription Of(params SectionDescription[] middle) => new()
    {
        Number = 1,
        BotCount = 4,
        BotNames = ["Ada", "Bo", "Cy", "Di", "Ed", "Flo"],
        Sections = [Run(16f), .. middle, Run(20f)],
        BotStopSpacing = 0f,
        FinaleRampLength = 10f,
        FinaleRampHeight = 2f,
        FinaleTiles = false,
        Theme = new LevelTheme("#7FBF5A", "#E0483E", "#3AA7E0", "#8ED3F5", "#FFFFFF"),
    };

    public static SectionDescription Run(float length) => new(SectionKind.Run, length, [], CameraChange: false);

    public static SectionDescription Mode(SectionKind kind, float length) => new(kind, length, [], CameraChange: false);

    /// Builds the level as the scene at BuildIndex and steps into it.
    public static void Load(RaceRig race, LevelDescription level)
    {
        race.World.Scenes.Register(BuildIndex, "test level", () => LevelBuilder.Build(level));
        race.Load(BuildIndex);
    }

    /// Loads the level and starts the race (countdown and the introduction camera included).
    public static void Start(RaceRig race, LevelDescription level)
    {
        Load(race, level);
        race.Step();
        race.Manager.StartGameMethod();
        Assert.True(race.StepUntil(() => race.Manager.gameStart, 10f), "The race never started.");
    }

    /// A still "enemy" trigger across every lane at a z of the track, named after a checkpoint.
    public static Node Wall(string name, float z, float height = 3f, float bottom = 0f)
    {
        var wall = new Node(name) { Tag = "enemy" };
        wall.Transform.Position = new Vector3(0f, bottom + 0.5f * height, z);
        wall.Transform.LocalScale = new Vector3(40f, height, 0.5f);
        wall.AddComponent<BoxCollider>().IsTrigger = true;
        return wall;
    }

    /// A still laser beam across every lane at runner height: an untagged trigger that catches the
    /// runners through their LaserMethod, for the laser named after a checkpoint.
    public static Node Beam(string laser, float z)
    {
        var emitter = new Node(laser);
        emitter.Transform.Position = new Vector3(0f, 1f, z);
        var beam = new Node("beam");
        beam.Transform.SetParent(emitter.Transform, keepWorldPosition: false);
        beam.Transform.LocalScale = new Vector3(40f, 0.3f, 0.3f);
        beam.AddComponent<BoxCollider>().IsTrigger = true;
        beam.AddComponent<LaserCatch>().laserObject = emitter;
        return emitter;
    }
}
