/*
 * Tests events that call two kinds of listener: delegates added at run time, and authored ones
 * given as a target component and a method name. Each test attaches listeners to nodes in the
 * world that the rig sets up, raises the event and reads what the components recorded. The cases
 * cover how arguments are matched, which targets are skipped, changes made during a raise,
 * exceptions and allocation.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class EngineEventTests : IDisposable
{
    private readonly WorldRig _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Its public methods are the targets looked up by name. They differ in parameter and return
    /// type, and each records its call under its own word, so a test can see which one ran and with
    /// what value.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Exact(float value) => Calls.Add("exact " + value);

        public void Wide(object value) => Calls.Add("wide " + value);

        public void Bare() => Calls.Add("bare");

        public int Answering(float value)
        {
            Calls.Add("answering " + value);
            return 1;
        }

        public void Throwing(float value) => throw new InvalidOperationException("thrown " + value);
    }

    /// <summary>
    /// A method may take the exact type, a base type such as object, or nothing at all, and a
    /// return value is dropped. Raising twice checks that a later call through the same listener
    /// behaves like the first.
    /// </summary>
    [Theory]
    [InlineData(nameof(Listener.Exact), "exact 1.5")]
    [InlineData(nameof(Listener.Wide), "wide 1.5")]
    [InlineData(nameof(Listener.Bare), "bare")]
    [InlineData(nameof(Listener.Answering), "answering 1.5")]
    public void AnAuthoredMethodGetsTheArgumentWhenItTakesOne(string method, string expected)
    {
        var listener = new Node("listener").AddComponent<Listener>();
        var e = new EngineEvent<float>();
        e.AddAuthoredListener(listener, method);

        e.Invoke(1.5f);
        e.Invoke(1.5f);

        Assert.Equal([expected, expected], listener.Calls);
    }

    [Fact]
    public void AuthoredListenersRunInOrderBeforeRunTimeOnes_DestroyedTargetsAndMissingMethodsAreSkipped()
    {
        var first = new Node("first").AddComponent<Listener>();
        var gone = new Node("gone").AddComponent<Listener>();
        var last = new Node("last").AddComponent<Listener>();
        var order = new List<string>();
        var e = new EngineEvent<float>();
        e.AddListener(v => order.Add("run-time " + v));
        e.AddAuthoredListener(first, nameof(Listener.Exact));
        e.AddAuthoredListener(gone, nameof(Listener.Exact));
        e.AddAuthoredListener(last, "Nothing");
        e.AddAuthoredListener(last, nameof(Listener.Bare));
        // The step that follows lets the destruction take effect before the event is raised;
        // "gone" must then get no call and cause no exception.
        EngineObject.Destroy(gone.Node);
        _t.Steps(1);

        e.Invoke(2f);

        Assert.Equal(["exact 2"], first.Calls);
        Assert.Empty(gone.Calls);
        Assert.Equal(["bare"], last.Calls);
        Assert.Equal(["run-time 2"], order);
        // An unknown method name does not throw. It leaves a line in the log, and the valid
        // listener added after it still runs.
        Assert.Contains(_t.Log.Entries, l => l.Text == "Listener has no method Nothing that an event can call.");
    }

    [Fact]
    public void AListenerAddedWhileRaisingWaitsForTheNextRaise()
    {
        var listener = new Node("listener").AddComponent<Listener>();
        var e = new EngineEvent();
        var added = false;
        e.AddAuthoredListener(listener, nameof(Listener.Bare));
        e.AddListener(() =>
        {
            // Limits the test to one added listener; without the flag each raise would add
            // another.
            if (added) return;
            added = true;
            e.AddAuthoredListener(listener, nameof(Listener.Bare));
        });

        e.Invoke();
        Assert.Single(listener.Calls);
        e.Invoke();
        // The first raise makes one call, since the listener added during it has to wait. The
        // second runs both authored listeners: 1 + 2 = 3.
        Assert.Equal(3, listener.Calls.Count);
    }

    [Fact]
    public void AnAuthoredListenersExceptionLeavesInvokeAsItself()
    {
        var listener = new Node("listener").AddComponent<Listener>();
        var e = new EngineEvent<float>();
        e.AddAuthoredListener(listener, nameof(Listener.Throwing));

        // Assert.Throws wants this exact type, so an exception wrapped by a reflection call would
        // fail the test.
        var thrown = Assert.Throws<InvalidOperationException>(() => e.Invoke(3f));
        Assert.Equal("thrown 3", thrown.Message);
    }

    [Fact]
    public void RaisingAValueEventAllocatesNothing_WithOrWithoutAuthoredListeners()
    {
        var listener = new Node("listener").AddComponent<Silent>();
        var bare = new EngineEvent<float>();
        var authored = new EngineEvent<float>();
        authored.AddAuthoredListener(listener, nameof(Silent.Take));
        authored.AddListener(listener.Take);
        // A first raise before measuring, so that one-time costs such as binding the method do not
        // count.
        bare.Invoke(0f);
        authored.Invoke(0f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            bare.Invoke(i);
            authored.Invoke(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 101 raises, the warm-up included, each reach Take twice, once by name and once as a
        // delegate: 202.
        Assert.Equal(202, listener.Taken);
    }

    /// <summary>
    /// Only counts its calls, because building strings as Listener does would itself allocate and
    /// spoil the measurement.
    /// </summary>
    public sealed class Silent : Behaviour
    {
        public int Taken;

        public void Take(float value) => Taken++;
    }
}
