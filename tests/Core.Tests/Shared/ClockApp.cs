/*
 * Gives tests a current application whose only working part is a server clock that stands still.
 * The time passed to the constructor is wrapped in a fixed clock, and code under test reads it
 * through ServerTime. The other services and the module lookups answer null, while creating a
 * module throws.
 */
using Ulvenca.Core;

namespace Core.Tests.Shared;

/// The current application with nothing but a clock standing at a given Unix second.
internal sealed class ClockApp : App
{
    public ClockApp(long now) => ServerTime = new FixedClock(now);

    public override IServerTime? ServerTime { get; }

    public override IBoot? Boot => null;

    public override ISerializator? Serializator => null;

    public override IResourcesManager? ResourcesManager => null;

    public override ILocalizationManager? Local => null;

    public override INetworkManager? Net => null;

    public override ICoroutineManager? Coroutine => null;

    public override Ulvenca.Core.ITimer? Timer => null;

    public override IWindowsManager? WindowsManager => null;

    public override IPromise<IModule> CreateModule(ModuleLink? moduleLink) => throw new NotSupportedException();

    public override T? GetModule<T>(ModuleLink? moduleLink) where T : class => null;

    /// <summary>
    /// Hands back whatever the caller has cached, null included, without looking anything up or
    /// changing the reference.
    /// </summary>
    public override T? GetCachedModule<T>(ref T? cachedModule) where T : class => cachedModule;

    public override T? GetModule<T>() where T : class => null;

    public override ModuleLink? GetModuleLink<T>() => null;

    public override ModuleLink? GetModuleLink(Type type) => null;

    private sealed class FixedClock(long now) : IServerTime
    {
        public IStatefulEvent<long> Now { get; } = new StatefulEvent<long>(now);

        /// <summary>
        /// Already resolved, so a Done callback can get the time without waiting.
        /// </summary>
        public IPromise<long> GetUnixNow() => Promise<long>.Resolved(Now.Value);

        public IPromise<DateTime> GetNow() => throw new NotSupportedException();

        /// <summary>
        /// Clamped at zero: with the clock at 1000, a stamp of 1050 gives 50 and one of 990 gives
        /// 0.
        /// </summary>
        public long GetSecondsLeft(long timeStamp) => Math.Max(0, timeStamp - Now.Value);

        public IPromise Init() => throw new NotSupportedException();

        public void Unload()
        {
        }

        public IEnumerable<ModuleLink?> GetDependencies() => [];

        public void SetUp(IApp app)
        {
        }
    }
}
