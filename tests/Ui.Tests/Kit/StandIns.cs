/*
 * Supplies small in-memory modules that tests hand to the code under test in place of real
 * services. StandInModule gives the Behaviour-based ones an empty life cycle, on which
 * RoutineRunner and UnscaledTimer run coroutines. The two probes are plain objects that record
 * calls in public lists for a test to read. Several members a test is not expected to reach throw
 * NotSupportedException, so an unexpected call fails loudly instead of passing unnoticed.
 */
using System.Collections;
using Engine;
using Ulvenca.Core;

namespace Ui.Tests.Kit;

internal abstract class StandInModule : Behaviour, IModule
{
    /// <summary>
    /// Already resolved, so code waiting on initialisation is not held up by a frame.
    /// </summary>
    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}

/// Runs routines on its own object, as the routine runner module does.
internal sealed class RoutineRunner : StandInModule, ICoroutineManager
{
    public Routine Begin(IEnumerator routine) => StartRoutine(routine);

    /// <summary>
    /// Replaces the caller's handle without stopping a routine it may already hold; call Stop first
    /// for that.
    /// </summary>
    public void Begin(IEnumerator routine, ref Routine? current) => current = StartRoutine(routine);

    public void Stop(ref Routine? current)
    {
        // Clearing the handle afterwards lets the caller see by null that nothing is running.
        StopRoutine(current);
        current = null;
    }
}

/// Only the unscaled wait is needed by the kit.
internal sealed class UnscaledTimer : StandInModule, ITimer
{
    /// <summary>
    /// Starts with an empty handler, so OnFrame can raise it without a null check.
    /// </summary>
    public event Action OnUpdate = () => { };

    /// <summary>
    /// Returns a pending promise at once; the coroutine resolves it after the real-time wait, so it
    /// completes only while the world is being stepped.
    /// </summary>
    public IPromise WaitForUnscaled(float seconds)
    {
        var promise = Promise.Create();
        StartRoutine(Wait(seconds, promise));
        return promise;
    }

    public IPromise WaitFor(float seconds) => throw new NotSupportedException();
    public IPromise WaitForNextFrame() => throw new NotSupportedException();
    public IPromise WaitUntil(Func<bool> condition) => throw new NotSupportedException();
    public IPromise Evaluate(float duration, Action<float> callback) => throw new NotSupportedException();
    public bool Cancel(IPromise? promise) => throw new NotSupportedException();
    public IPromise WaitForMainThread() => throw new NotSupportedException();

    private static IEnumerator Wait(float seconds, Promise promise)
    {
        // Real seconds ignore Time.TimeScale, so the wait ends even when the scale is 0.
        yield return new WaitRealSeconds(seconds);
        promise.Resolve();
    }

    protected override void OnFrame() => OnUpdate();
}

internal sealed class SoundProbe : ISoundManager
{
    /// <summary>
    /// One entry per PlayOnce, in call order, as clip name, sound type and volume separated by
    /// spaces. The volume is formatted in the current culture.
    /// </summary>
    public readonly List<string> Played = new();

    public void PlayOnce(AudioClip clip, SoundType type, float volumeScale) => Played.Add($"{clip.Name} {type} {volumeScale}");
    public void PlayLoop(AudioClip clip, SoundType type, float volumeScale) => throw new NotSupportedException();
    public void StopLoop(AudioClip clip, SoundType type) => throw new NotSupportedException();
    public void SetMuted(bool muted, SoundType type) => throw new NotSupportedException();
    public void SetMutedAll(bool muted) => throw new NotSupportedException();
    public bool IsMuted(SoundType type) => false;
    public IPromise Init() => Promise.Resolved();
    public void Unload() { }
    public IEnumerable<ModuleLink?> GetDependencies() => [];
    public void SetUp(IApp app) { }
}

internal sealed class EventManagerProbe : IEventManager
{
    /// <summary>
    /// Keeps clicks in the order they were registered, duplicates included.
    /// </summary>
    public readonly List<IPhysics2DClick> Registered = new();

    public bool IsPointerHandledByUI => false;
    public void Register(IPhysics2DClick click) => Registered.Add(click);
    public bool IsPhysics2DClicked() => false;
    public IPromise Init() => Promise.Resolved();
    public void Unload() { }
    public IEnumerable<ModuleLink?> GetDependencies() => [];
    public void SetUp(IApp app) { }
}
