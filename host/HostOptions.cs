using System.Globalization;
using Engine;

namespace Host;

/// The command line of the host, parsed.
internal sealed record HostOptions
{
    private string? _dataPath;

    public string Command { get; init; } = "play";

    /// The default is worked out only when none is given: a home that cannot be used stops only the runs that need it.
    public string DataPath
    {
        get => _dataPath ??= DefaultDataPath();
        init => _dataPath = value;
    }

    /// Null when not given: the game's own draws start from 0, the embedded backend's are
    /// unpredictable. A backend at an address is never told it.
    public int? Seed { get; init; }
    /// The seed of the game's own draws (engine, ad network, autopilot).
    public int GameSeed => Seed ?? 0;
    public bool RealTime { get; init; }
    public long? Frames { get; init; }
    /// Levels the autopilot plays (each result counts, a replay too) before it quits.
    public int Levels { get; init; } = 3;
    public string? BackendUrl { get; init; }
    /// Where a picture of the screen goes each time a window or panel is shown; none without it.
    public string? ScreensPath { get; init; }
    /// The device's language; null keeps the engine's.
    public SystemLanguage? Language { get; init; }
    /// The screen's size in pixels; null keeps the engine's.
    public (int Width, int Height)? Screen { get; init; }
    /// Where `screens` writes its pictures and dumps.
    public string? OutPath { get; init; }
    /// The data folder is a fresh one of this run only, removed at its end.
    public bool TemporaryData { get; init; }

    public const string Usage =
        "usage: host play [--data DIR] [--seed N] [--levels N] [--realtime] [--frames N] [--backend URL] [--screens DIR] [--language en|ru] [--screen WxH]"
        + "\n       host screens --out DIR [--language en|ru] [--screen WxH] [--data DIR]";

    /// What `host help` prints: the usage and what each option does.
    public static string Help => string.Join(Environment.NewLine,
        Usage,
        "",
        "play             an autopilot plays the race headless and prints what the player sees;",
        "                 a later run with the same data folder goes on where this one stopped",
        "screens          writes a picture (PNG) and a text dump of every window and panel of the",
        "                 game to the --out folder, with index.html, a page of them, then exits",
        "--data DIR       where the run's state lives (play: default " + DefaultDataPath() + ";",
        "                 screens: default a fresh folder, removed afterwards)",
        "--seed N         the same seed on a fresh data folder plays the same run, the embedded",
        "                 backend's draws included (without it that backend draws unpredictably;",
        "                 one at --backend URL makes its own draws)",
        "--levels N       levels to play, a replay counting as one (default: 3)",
        "--realtime       pace the frames at the game's frame rate (default: as fast as possible)",
        "--frames N       stop after N frames",
        "--backend URL    play against a separately running backend (default: the embedded one,",
        "                 kept in the data folder)",
        "--screens DIR    write a picture (PNG) and a text dump of the screen to DIR each time a",
        "                 window or panel has come in and through each race, and DIR/index.html,",
        "                 a page that plays the run back",
        "--language L     the device's language: en (English) or ru (Russian); default English",
        "--screen WxH     the screen's size in pixels (default: 1080x1920)",
        "--out DIR        where screens writes its pictures and dumps",
        "help, -h, --help print this text");

    private static readonly string[] HelpWords = ["help", "-h", "--help"];
    private static readonly string[] HelpOptions = ["-h", "--help"];
    private static readonly string[] PlayOnly = ["--seed", "--levels", "--realtime", "--frames", "--backend", "--screens"];

    /// Only named here; the run makes it, and says so in one line when it cannot.
    public static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(root, "ulvenca-run");
    }

    /// Parses the arguments; a bad argument is an ArgumentException whose message says which.
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && HelpWords.Contains(args[0])) return new HostOptions { Command = "help" };
        if (args.Count == 0 || (args[0] != "play" && args[0] != "screens"))
            throw new ArgumentException(args.Count == 0 ? "missing command" : $"unknown command '{args[0]}'");
        var command = args[0];
        var options = new HostOptions { Command = command };
        var dataGiven = false;
        for (var i = 1; i < args.Count; i++)
        {
            var arg = args[i];
            if (HelpOptions.Contains(arg)) return new HostOptions { Command = "help" };
            if (command == "screens" && PlayOnly.Contains(arg)) throw new ArgumentException($"screens takes no {arg}");
            if (command == "play" && arg == "--out") throw new ArgumentException("play takes no --out (its pictures go to --screens DIR)");
            switch (arg)
            {
                case "--data":
                    options = options with { DataPath = Folder(args, ref i, arg) };
                    dataGiven = true;
                    break;
                case "--seed":
                    options = options with { Seed = Integer(Value(args, ref i, arg), arg) };
                    break;
                case "--realtime":
                    options = options with { RealTime = true };
                    break;
                case "--frames":
                    var frames = Integer(Value(args, ref i, arg), arg);
                    if (frames < 0) throw new ArgumentException("--frames must not be negative");
                    options = options with { Frames = frames };
                    break;
                case "--levels":
                    var levels = Integer(Value(args, ref i, arg), arg);
                    if (levels < 1) throw new ArgumentException("--levels must be at least 1");
                    options = options with { Levels = levels };
                    break;
                case "--backend":
                    var url = Value(args, ref i, arg);
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--backend needs an http or https address, not '{url}'");
                    options = options with { BackendUrl = url };
                    break;
                case "--screens":
                    options = options with { ScreensPath = Folder(args, ref i, arg) };
                    break;
                case "--language":
                    options = options with { Language = LanguageOf(Value(args, ref i, arg)) };
                    break;
                case "--screen":
                    options = options with { Screen = SizeOf(Value(args, ref i, arg)) };
                    break;
                case "--out":
                    options = options with { OutPath = Folder(args, ref i, arg) };
                    break;
                default:
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        if (command != "screens") return options;
        if (options.OutPath == null) throw new ArgumentException("screens needs --out DIR");
        return dataGiven ? options : options with { DataPath = TemporaryFolder(), TemporaryData = true };
    }

    private static string TemporaryFolder() => Path.Combine(Path.GetTempPath(), "ulvenca-screens-" + Guid.NewGuid().ToString("N"));

    private static SystemLanguage LanguageOf(string text) => text switch
    {
        "en" => SystemLanguage.English,
        "ru" => SystemLanguage.Russian,
        _ => throw new ArgumentException($"--language needs en or ru, not '{text}'"),
    };

    /// "WxH", each side from 1 to 10000 pixels.
    private static (int, int) SizeOf(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && Side(parts[0]) is { } width && Side(parts[1]) is { } height) return (width, height);
        throw new ArgumentException($"--screen needs a size such as 1080x1920, not '{text}'");
    }

    private static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is >= 1 and <= 10000 ? value : null;

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }

    private static string Folder(IReadOnlyList<string> args, ref int i, string name) =>
        Value(args, ref i, name) is { Length: > 0 } path ? Path.GetFullPath(path) : throw new ArgumentException($"{name} needs a value");

    private static int Integer(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ArgumentException($"{name} needs an integer, not '{text}'");
}
