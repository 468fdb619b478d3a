/*
 * Checks how the coroutine manager treats the handle passed by reference to Begin and Stop.
 * Endless routines add their name to _ticks on each resume, so the list shows which of them still
 * run.
 */
using System.Collections;
using Engine;

namespace Services.Tests.Time;

[Collection(StaticStateCollection.Name)]
public sealed class CoroutineManagerTests : IDisposable
{
    private readonly ServicesRig _fixture = new();
    private readonly Ulvenca.CoroutineManager.CoroutineManager _runner = new Node("Runner").AddComponent<Ulvenca.CoroutineManager.CoroutineManager>();
    private readonly List<string> _ticks = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Never ends by itself, so a routine made from it is done only if something stops it.
    /// </summary>
    private IEnumerator Ticking(string name)
    {
        while (true)
        {
            _ticks.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void Beginning_into_a_used_handle_overwrites_it_without_stopping_the_first_routine()
    {
        Routine? current = null;
        _runner.Begin(Ticking("a"), ref current);
        // Kept aside because the next Begin overwrites the handle.
        var first = current;
        _runner.Begin(Ticking("b"), ref current);

        _runner.Stop(ref current);
        _fixture.Steps(1);

        Assert.Null(current);
        Assert.False(first!.IsDone);
        // Each Begin runs its routine up to the first yield, giving "a" and "b". Stop ends only
        // the second, so the frame adds one more "a".
        Assert.Equal(["a", "b", "a"], _ticks);
    }

    [Fact]
    public void Stopping_a_cleared_handle_does_nothing()
    {
        var handle = _runner.Begin(Ticking("a"));
        Routine? cleared = null;

        _runner.Stop(ref cleared);
        _fixture.Steps(1);

        Assert.False(handle.IsDone);
        Assert.Equal(["a", "a"], _ticks);
    }
}
