using System.Diagnostics;
using Engine;
using Host.Autopilot;
using Host.Pictures;
using VelmoranthSDK;

namespace Host;

/// Boots the engine with the game's resources and scenes and lets the autopilot play until it
/// quits from the menu (or the frame budget is spent, or a stop signal asks it to stop); then
/// quits as the application does and tells the tally.
internal sealed class GameHost
{
    private const float FixedFrameTime = 1f / 60f;
    private readonly HostOptions _options;

    public GameHost(HostOptions options) => _options = options;

    /// Runs once the world and the backend are up, before the first scene loads.
    public Action? BeforeFirstScene { get; init; }

    /// Runs as the run quits, before the quit notice and the preferences' save.
    public Action? AtQuit { get; init; }

    /// What the run ended with.
    public RunTally? Tally { get; private set; }

    /// On the console; a terminal closed meanwhile costs the run its lines, not its end.
    public int Run() => Run(new DroppingWriter(() => Console.Out), new DroppingWriter(() => Console.Error));

    public int Run(TextWriter output, TextWriter problems)
    {
        // In place before the first line: a run that told its start tells its tally too.
        using var stop = new StopSignals();
        output = HeldOutput.Around(output, stop.Requested);
        // What the run tells, each line with its frame, for the page of its pictures.
        // A line told before a frame's step belongs to that frame, one told after it to the frame
        // just run, whose pictures come after it.
        long lineFrame = 0;
        var transcript = _options.ScreensPath == null ? null : new Transcript(output, () => lineFrame);
        if (transcript != null) output = transcript;
        if (_options.ScreensPath is { } shots && DataFolder.Problem(shots, "--screens folder") is { } unusable)
        {
            problems.WriteLine(unusable);
            return 1;
        }
        using var run = HostWorld.Start(_options, output, problems, StartLine, BeforeFirstScene);
        if (run == null) return 1;
        var world = run.World;
        var backend = run.Backend;
        var problemLog = run.ProblemLog;

        var pilot = new CarefulPlayer(output, _options.Levels, _options.GameSeed);
        using var pictures = _options.ScreensPath == null ? null : new ScreenPictures(_options.ScreensPath, problemLog.Tell);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        long frames = 0;
        Func<bool> stopping = () => stop.Received != null;
        while (!world.QuitRequested && stop.Received == null && !run.FolderLost && (_options.Frames is not { } budget || frames < budget))
        {
            var dt = FixedFrameTime;
            if (_options.RealTime)
            {
                Pace(clock, last);
                var now = clock.Elapsed;
                dt = (float)(now - last).TotalSeconds;
                last = now;
            }
            // Before the frame's saves, which then carry it.
            run.NoteSeen();
            lineFrame = world.Time.FrameCount + 1;
            pilot.BeforeFrame(world);
            run.TellOpenedUrls(output);
            world.Step(dt);
            lineFrame = world.Time.FrameCount;
            // Before the autopilot answers what came up, so the picture shows it.
            if (pictures != null) pictures.AfterFrame(world);
            pilot.AfterFrame(world);
            run.TellOpenedUrls(output);
            if (run.CannotStart() is { } cannotStart)
            {
                // What followed from it only repeats the reason.
                problemLog.Discard();
                lock (problems) problems.WriteLine(cannotStart);
                return 1;
            }
            if (run.FolderLost)
            {
                // What followed from it only repeats the loss, told already.
                problemLog.Discard();
                break;
            }
            problemLog.Flush();
            // Fast runs take every backend answer in the frame after its call, whatever the threads did.
            if (!_options.RealTime) backend.Settle(stopping);
            backend.TellReachability(output, world.Time.UnscaledTime);
            frames++;
        }
        if (stop.Received is { } signal) output.WriteLine($"stopped by {signal}");
        AtQuit?.Invoke();
        run.Quit();
        pictures?.Finish();
        Tally = new RunTally(pilot.Played, pilot.Wins, pilot.Losses, GameData.Coins, Dravels(), frames, world.Time.UnscaledTime,
            Joined(run.NotSaved(), pictures?.NotSaved()));
        // The page ends with the tally it is written beside; a page that cannot be written is
        // named in the tally the run then tells.
        if (pictures != null && !pictures.WritePage([.. transcript!.Lines, (lineFrame, Tally.ToString())]))
            Tally = Tally with { NotSaved = Joined(Tally.NotSaved, pictures.PageNotSaved()) };
        output.WriteLine(Tally.ToString());
        return Tally.NotSaved == null ? 0 : 1;
    }

    // Where the run's state lives, where it goes on from, and whom it plays against.
    private string StartLine() =>
        $"state: {_options.DataPath} (level {GameData.CurrentLevel}, {GameData.Coins} coins); backend: {_options.BackendUrl ?? "embedded"}";

    private static string? Joined(string? first, string? second) => first == null ? second : second == null ? first : first + "; " + second;

    private static int Dravels() => Velmoranth.Initialized ? Velmoranth.Dravels.Value : 0;

    // Sleeps until the next frame is due at the application's frame-rate target.
    private static void Pace(Stopwatch clock, TimeSpan last)
    {
        var target = AppServices.Current.TargetFrameRate;
        if (target <= 0) target = 60;
        var due = last + TimeSpan.FromSeconds(1.0 / target);
        var wait = due - clock.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
