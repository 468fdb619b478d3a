/*
 * Measures one full boot and unload of a synthetic module app against a single world that Setup
 * creates and Cleanup disposes. Setup registers the manifest and a boot config that links to it by
 * path, then does one unmeasured boot as a check. The benchmark method repeats that same cycle:
 * start the boot, step the world until its promise resolves, verify the outcome, tear the app
 * down. The app state is reached through static members, so a cycle must finish its tear-down
 * before the next one begins.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Ulvenca.Core;
using ITimer = Ulvenca.Core.ITimer;

namespace Bench;

/// The boot of a 25-entry manifest of small synthetic modules (plain and engine-object modules,
/// dependency chains, start-ups that wait one frame on the timer) through the boot component to
/// ModulesInitialized, stepping the world; then the unload, so every run starts from nothing.
[MemoryDiagnoser]
public class BootBench
{
    private const float FrameTime = 1f / 60f;

    private World _world = null!;

    public interface ISyn<T> : IModule;

    public sealed class Plain<T> : Module, ISyn<T>;

    public sealed class OnObject<T> : BehaviourModule, ISyn<T>;

    /// Depends on the module of TDep.
    public sealed class Chained<T, TDep> : Module, ISyn<T>
    {
        /// <summary>
        /// The dependency is looked up by interface, not by concrete module: Chained&lt;T04,
        /// T05&gt; asks for ISyn&lt;T05&gt;, which the manifest fills with Chained&lt;T05, T06&gt;.
        /// </summary>
        public override IEnumerable<ModuleLink?> GetDependencies() => [App.GetModuleLink(typeof(ISyn<TDep>))];
    }

    /// <summary>
    /// The start-up below dereferences App.Timer without a null check, so the timer module has to
    /// be declared as a dependency.
    /// </summary>
    [DependsOnModules(typeof(ITimer))]
    public sealed class FrameWaiter<T> : Module, ISyn<T>
    {
        protected override IPromise GetInitPromise() => App.Timer!.WaitForNextFrame();
    }

    /// <summary>
    /// Empty marker types, used only as type arguments: each one turns the generic modules and ISyn
    /// into distinct closed types, so a few classes can fill many manifest entries.
    /// </summary>
    public sealed class T01; public sealed class T02; public sealed class T03; public sealed class T04; public sealed class T05;
    public sealed class T06; public sealed class T07; public sealed class T08; public sealed class T09; public sealed class T10;
    public sealed class T11; public sealed class T12; public sealed class T13; public sealed class T14; public sealed class T15;
    public sealed class T16; public sealed class T17; public sealed class T18; public sealed class T19; public sealed class T20;
    public sealed class T21; public sealed class T22; public sealed class T23; public sealed class T24;

    public sealed class BenchApp : App<BenchApp>;

    public sealed class BenchBoot : AppBoot<BenchApp>;

    public sealed class BenchManifest : BaseModuleManifest
    {
        [Serialized] private ModuleLink timer = Entry<Ulvenca.CoroutineTimer.CoroutineTimer, ITimer>();
        [Serialized] private ModuleLink records = Entry<Plain<T01>, ISerializator>();
        [Serialized] private ModuleLink clock = Entry<OnObject<T02>, IServerTime>();
        [Serialized] private ModuleLink local = Entry<Chained<T03, T01>, ILocalizationManager>();
        /// <summary>
        /// The longest chain, listed dependents first: T04 needs T05, T05 needs T06, T06 needs T07,
        /// and T07 waits a frame on the timer.
        /// </summary>
        [Serialized] private ModuleLink a04 = Entry<Chained<T04, T05>, ISyn<T04>>();
        [Serialized] private ModuleLink a05 = Entry<Chained<T05, T06>, ISyn<T05>>();
        [Serialized] private ModuleLink a06 = Entry<Chained<T06, T07>, ISyn<T06>>();
        [Serialized] private ModuleLink a07 = Entry<FrameWaiter<T07>, ISyn<T07>>();
        [Serialized] private ModuleLink a08 = Entry<OnObject<T08>, ISyn<T08>>();
        [Serialized] private ModuleLink a09 = Entry<Plain<T09>, ISyn<T09>>();
        [Serialized] private ModuleLink a10 = Entry<Chained<T10, T09>, ISyn<T10>>();
        [Serialized] private ModuleLink a11 = Entry<Chained<T11, T10>, ISyn<T11>>();
        [Serialized] private ModuleLink a12 = Entry<FrameWaiter<T12>, ISyn<T12>>();
        [Serialized] private ModuleLink a13 = Entry<OnObject<T13>, ISyn<T13>>();
        [Serialized] private ModuleLink a14 = Entry<Chained<T14, T13>, ISyn<T14>>();
        [Serialized] private ModuleLink a15 = Entry<Plain<T15>, ISyn<T15>>();
        [Serialized] private ModuleLink a16 = Entry<Chained<T16, T17>, ISyn<T16>>();
        [Serialized] private ModuleLink a17 = Entry<Plain<T17>, ISyn<T17>>();
        [Serialized] private ModuleLink a18 = Entry<OnObject<T18>, ISyn<T18>>();
        [Serialized] private ModuleLink a19 = Entry<FrameWaiter<T19>, ISyn<T19>>();
        [Serialized] private ModuleLink a20 = Entry<Chained<T20, T19>, ISyn<T20>>();
        [Serialized] private ModuleLink a21 = Entry<Plain<T21>, ISyn<T21>>();
        [Serialized] private ModuleLink a22 = Entry<Chained<T22, T21>, ISyn<T22>>();
        [Serialized] private ModuleLink a23 = Entry<OnObject<T23>, ISyn<T23>>();
        [Serialized] private ModuleLink a24 = Entry<Plain<T24>, ISyn<T24>>();

        /// <summary>
        /// Runs from the field initializers, so both types are registered while the manifest is
        /// being constructed, which Setup does once, outside the measured runs.
        /// </summary>
        private static ModuleLink Entry<TModule, TInterface>()
        {
            ModuleTypes.Register(typeof(TModule));
            ModuleTypes.RegisterInterface(typeof(TInterface));
            return ModuleLink.Create(typeof(TModule), typeof(TInterface), null, null);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { LogToConsole = false });
        _world.Resources.Register("Configs/BenchManifest", new BenchManifest());
        // The link's path must match the one the manifest was registered under on the line before.
        _world.Resources.Register("Configs/BootConfig", new BootConfig { modulesManifest = Link.Create<ModuleManifestLink>("Configs/BenchManifest") });
        var frames = BootToModulesInitialized();
        if (frames < 1) throw new InvalidOperationException("The synthetic boot should take frames.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int BootAndUnload() => BootToModulesInitialized();

    /// <summary>
    /// Returns the number of steps the boot took; the step after the unload is timed but not
    /// counted.
    /// </summary>
    private int BootToModulesInitialized()
    {
        var booted = AppBoot.BootUp<BenchBoot>();
        var frames = 0;
        while (booted.CurrentState != PromiseState.Resolved)
        {
            _world.Step(FrameTime);
            // Only a resolved promise ends the loop, so a boot that fails or hangs also ends here,
            // on step 101; one that resolves on step 100 still passes.
            if (++frames > 100) throw new InvalidOperationException("The boot did not finish.");
        }
        // Has to be read before the unload. The 25 are the timer, three other named entries and
        // a04 to a24, so adding or removing an entry means changing this number.
        if (App.State != AppState.ModulesInitialized || BenchApp.Main.CreatedModules.Count() != 25)
            throw new InvalidOperationException("The boot did not create the 25 modules.");
        EngineObject.Destroy(EngineObject.FindFirst<BenchBoot>()!.Node);
        BenchApp.Unload();
        _world.Step(FrameTime);
        return frames;
    }
}
