using System.Diagnostics;
using Engine;
using Ulvenca.Core;

namespace Host;

/// Boots the engine with the game's resources and scenes and steps frames until the
/// application quits (or the frame budget is spent).
internal sealed class GameHost
{
    private const float FixedFrameTime = 1f / 60f;

    private readonly HostOptions _options;

    public GameHost(HostOptions options) => _options = options;

    public int Run()
    {
        using var world = new World(new WorldOptions
        {
            DataPath = _options.DataPath,
            Seed = _options.Seed,
            RealTime = _options.RealTime,
        });
        world.App.UrlOpened += url => Console.WriteLine($"[open url] {url}");
        world.Resources.AddFolder(BuildList.ResourcesFolder);
        using var backend = HostBackend.Connect(_options, BuildList.ResourcesFolder);
        BuildList.Register(world);
        world.RegisterStartupHook(Dispatcher.Initialize);
        world.RegisterStartupHook(Promise.Init);
        world.RunStartupHooks();
        world.Scenes.Load(0);

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        long frames = 0;
        while (!world.QuitRequested && (_options.Frames is not { } budget || frames < budget))
        {
            var dt = FixedFrameTime;
            if (_options.RealTime)
            {
                Pace(clock, last);
                var now = clock.Elapsed;
                dt = (float)(now - last).TotalSeconds;
                last = now;
            }
            world.Step(dt);
            frames++;
        }
        world.SendQuit();
        world.Preferences.Save();
        return 0;
    }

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
