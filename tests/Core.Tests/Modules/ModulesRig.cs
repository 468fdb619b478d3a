using Engine;
using Ulvenca.Core;

namespace Core.Tests.Modules;

/// A fresh world with its log captured, and the module system's process-wide state cleared:
/// promise pools, dispatcher, pools, the type registry, the application state, the boot configuration.
internal sealed class ModulesRig : IDisposable
{
    public ModulesRig()
    {
        ResetModuleState(collect: true);
        World = new World(new WorldOptions { LogToConsole = false });
        Log = new CaptureLogSink();
        World.Log.AddSink(Log);
    }

    public World World { get; }

    public CaptureLogSink Log { get; }

    public static void Register(params Type[] types)
    {
        foreach (var type in types)
        {
            if (type.IsInterface) ModuleTypes.RegisterInterface(type);
            else ModuleTypes.Register(type);
        }
    }

    public void Dispose()
    {
        ResetModuleState(collect: false);
        World.Dispose();
    }

    public IEnumerable<string> Lines(LogLevel level) => Log.Texts(level);

    private static void ResetModuleState(bool collect) => StaticState.Reset(collect, Trace.Events.Clear, StartResults.Clear, App<TestApp>.Forget);
}

internal sealed class TestApp : App<TestApp>
{
    public int OnInitCalls { get; private set; }

    protected override void OnInit() => OnInitCalls++;
}

/// What the stand-in modules did, in order: "created X" at set-up, "init X" when started.
internal static class Trace
{
    public static readonly List<string> Events = new();

    public static IEnumerable<string> Of(string prefix) =>
        Events.Where(e => e.StartsWith(prefix + " ", StringComparison.Ordinal)).Select(e => e[(prefix.Length + 1)..]);
}
