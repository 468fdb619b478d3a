/// Lays out the 30 levels: longer tracks, more and faster obstacles and more kinds of zones as
/// the number grows, always leaving room to stop in front of an obstacle and pass it.
internal static class LevelDesigner
{
    public const int LevelCount = 30;

    /// Open track before the first obstacle of a run section (a runner that sees an obstacle
    /// from the zone before it must not have to stop inside that zone) and after the last one.
    public const float ObstacleLeadIn = 14f;
    public const float ObstacleLeadOut = 8f;
    public const float ObstacleSpacing = 16f;

    /// Where on open track the bots may stop: a stop lasts up to 1.5 s and must be over before
    /// the next zone begins.
    public const float StopLeadIn = 3f;
    public const float StopLeadOut = 9f;

    private const float StartLength = 16f;
    private const float FinishLength = 24f;

    private static readonly string[] NamePool =
    [
        "Arvo", "Bela", "Cyra", "Dario", "Edda", "Faro", "Gitte", "Hugo", "Ines", "Jory",
        "Kaia", "Lenno", "Mira", "Niko", "Odile", "Pavo", "Quin", "Runa", "Sami", "Tove",
        "Ulla", "Vito", "Wren", "Xeno", "Yara", "Zeno", "Alba", "Bruno", "Cleo", "Dax",
    ];

    // Ground and water stand at 1.6:1 or more from the sky (lit from above as the picture lights
    // them), so the track reads against it in every theme.
    private static readonly LevelTheme[] Themes =
    [
        new("#6FAE4C", "#E0483E", "#3AA7E0", "#8ED3F5", "#FFFFFF"),
        new("#B68B45", "#8B3FD9", "#2F8FBF", "#F5C28E", "#FFF1DC"),
        new("#CDCDD8", "#F28C28", "#3FC1C9", "#6B7DB3", "#D6E0FF"),
        new("#7E9FB0", "#D93F6B", "#3E8FC8", "#A0C4FF", "#F0F8FF"),
        new("#86B070", "#F2D027", "#5FA8DA", "#3B5B7A", "#9EC1CF"),
        new("#C47474", "#3F5BD9", "#2F9FB2", "#FFB6C1", "#FFF0F5"),
    ];

    public static LevelDescription Describe(int level)
    {
        var random = new LevelRandom(level);
        var difficulty = (level - 1) / (float)(LevelCount - 1);
        var sections = new List<SectionDescription> { new(SectionKind.Run, StartLength, [], CameraChange: false) };
        var modes = ModeOrder(level, random);
        var stages = 3 + (level - 1) / 6;
        var perSection = 1 + (level >= 8 ? 1 : 0) + (level >= 20 ? 1 : 0);
        for (var i = 0; i < stages; i++)
        {
            sections.Add(RunSection(level, difficulty, perSection, random));
            var mode = modes[i % modes.Count];
            sections.Add(new SectionDescription(mode, ModeLength(mode, random), [], CameraChange: true));
        }
        sections.Add(new SectionDescription(SectionKind.Run, FinishLength, [], CameraChange: true));
        CostALife(sections, difficulty);

        var botCount = level > 15 ? 5 : 4;
        var names = new List<string>(NamePool);
        random.Shuffle(names);
        return new LevelDescription
        {
            Number = level,
            BotCount = botCount,
            BotNames = names.GetRange(0, botCount + 2),
            Sections = sections,
            BotStopSpacing = BotStopSpacing(level, difficulty, sections),
            FinaleRampLength = 14f,
            FinaleRampHeight = 3f + 2f * difficulty,
            FinaleTiles = level >= 12,
            Theme = Themes[(level - 1) % Themes.Length],
        };
    }

    private static SectionDescription RunSection(int level, float difficulty, int count, LevelRandom random)
    {
        var kinds = ObstacleKinds(level);
        var obstacles = new List<ObstacleDescription>(count);
        for (var i = 0; i < count; i++)
        {
            var kind = random.Pick(kinds);
            obstacles.Add(new ObstacleDescription(kind, ObstacleLeadIn + i * ObstacleSpacing, Speed(kind, difficulty), random.Value()));
        }
        var length = ObstacleLeadIn + (count - 1) * ObstacleSpacing + ObstacleLeadOut + random.Range(0, 3) * 2f;
        return new SectionDescription(SectionKind.Run, length, obstacles, CameraChange: false);
    }

    // A laser only sends a runner back; a level drawn with lasers alone gets a pillar for its
    // first one, so every level has something that costs a life.
    private static void CostALife(List<SectionDescription> sections, float difficulty)
    {
        if (sections.SelectMany(s => s.Obstacles).Any(o => o.Kind != ObstacleKind.Laser)) return;
        var i = sections.FindIndex(s => s.Obstacles.Count > 0);
        if (i < 0) return;
        var obstacles = sections[i].Obstacles.ToList();
        obstacles[0] = obstacles[0] with { Kind = ObstacleKind.Stick, Speed = Speed(ObstacleKind.Stick, difficulty) };
        sections[i] = sections[i] with { Obstacles = obstacles };
    }

    private static List<ObstacleKind> ObstacleKinds(int level)
    {
        var kinds = new List<ObstacleKind> { ObstacleKind.Laser, ObstacleKind.Stick };
        if (level >= 4) kinds.Add(ObstacleKind.SquareMover);
        if (level >= 6) kinds.Add(ObstacleKind.Stones);
        if (level >= 10) kinds.Add(ObstacleKind.Gloves);
        if (level >= 14) kinds.Add(ObstacleKind.Punch);
        return kinds;
    }

    private static float Speed(ObstacleKind kind, float difficulty) => kind switch
    {
        ObstacleKind.Laser => 4f + 3f * difficulty,
        ObstacleKind.Stick => 3f + 4f * difficulty,
        ObstacleKind.Stones => 10f + 4f * difficulty,
        // A quarter turn per spin: the gloves then never swing back against their spin.
        ObstacleKind.Gloves => -45f,
        _ => 0f,
    };

    // Every kind of zone the level has appears once before any repeats.
    private static List<SectionKind> ModeOrder(int level, LevelRandom random)
    {
        var modes = new List<SectionKind> { SectionKind.Crawl, SectionKind.Swim };
        if (level >= 3) modes.Add(SectionKind.Crouch);
        if (level >= 5) modes.Add(SectionKind.Ladder);
        if (level >= 7) modes.Add(SectionKind.Jump);
        if (level >= 9) modes.Add(SectionKind.Slow);
        random.Shuffle(modes);
        return modes;
    }

    private static float ModeLength(SectionKind mode, LevelRandom random) => mode switch
    {
        SectionKind.Crawl => random.Range(14, 21),
        SectionKind.Swim => random.Range(18, 25),
        SectionKind.Crouch => 14f,
        SectionKind.Ladder => 18f,
        SectionKind.Jump => 18f,
        _ => 10f,
    };

    // The bots run faster than an unupgraded player from the second level on. Their random
    // stops, spread over the open track, bring their pace there to a target that rises with
    // the level; one stop costs a mean second at 0.4 of the speed.
    private static float BotStopSpacing(int level, float difficulty, IReadOnlyList<SectionDescription> sections)
    {
        var botSpeed = 0.99f * gamemanager.BotSpeed(level);
        var target = 6.5f + 2.5f * difficulty;
        var open = sections.Where(s => s.Kind == SectionKind.Run).Sum(s => s.Length);
        var usable = sections.Where(s => s.Kind == SectionKind.Run).Sum(s => MathF.Max(0f, s.Length - StopLeadIn - StopLeadOut));
        var stops = open * (1f / target - 1f / botSpeed) / (1f - 0.4f / 0.99f);
        return stops >= 1f ? usable / stops : 0f;
    }
}
