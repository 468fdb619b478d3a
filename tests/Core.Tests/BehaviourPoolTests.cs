/*
 * Runs BehaviourPool<Effect> inside a live engine world and checks taking, returning, warming up
 * and bulk return. The factory passed in the constructor numbers its components through _made, so
 * names and the count tell a reused object from a new one. Effect notes its name in an optional
 * shared list when ReturnToPool runs, then hands itself back to the pool, which exposes the order
 * of a bulk return.
 */
using Engine;
using Ulvenca.Core.Pooling;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class BehaviourPoolTests : IDisposable
{
    private readonly EngineRig _engine = new();
    private readonly BehaviourPool<Effect> _pool;
    private int _made;

    public BehaviourPoolTests()
    {
        _pool = new BehaviourPool<Effect>(() =>
        {
            var effect = new Node("Effect " + _made++).AddComponent<Effect>();
            // The lambda reads _pool when it runs, so the field is already set by the time Take or
            // WarmUp builds a component.
            effect.Pool = _pool;
            return effect;
        });
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_returned_component_is_inactive_and_unlisted_until_taken_again()
    {
        var effect = _pool.Take();
        Assert.True(effect.Node.ActiveSelf);
        Assert.Equal([effect], _pool.ActiveObjects);

        _pool.Return(effect);
        Assert.False(effect.Node.ActiveSelf);
        Assert.Empty(_pool.ActiveObjects);

        Assert.Same(effect, _pool.Take());
        Assert.True(effect.Node.ActiveSelf);
        Assert.Equal(1, _made);
    }

    [Fact]
    public void Warmed_up_components_wait_inactive_and_come_out_last_made_first()
    {
        _pool.WarmUp(3);
        Assert.Equal(3, _made);
        Assert.All(EngineObject.FindAll<Effect>(), e => Assert.False(e.Node.ActiveInHierarchy));

        var taken = new[] { _pool.Take(), _pool.Take(), _pool.Take() };
        // The post-increment names the three 0, 1 and 2 in order of making, and they come out in
        // reverse.
        Assert.Equal(["Effect 2", "Effect 1", "Effect 0"], taken.Select(e => e.Name));
        Assert.Equal(3, _made);
        // All three are out by now, so this take has to build a fourth.
        _pool.Take<Behaviour>();
        Assert.Equal(4, _made);
    }

    [Fact]
    public void Reset_and_return_all_bring_every_component_back()
    {
        var first = _pool.Take();
        var second = _pool.Take();
        _pool.Reset();
        Assert.Empty(_pool.ActiveObjects);
        Assert.False(first.Node.ActiveSelf || second.Node.ActiveSelf);
        Assert.Same(second, _pool.Take());

        var third = _pool.Take();
        var returned = new List<string>();
        second.Returned = returned;
        third.Returned = returned;
        _pool.ReturnAll();

        // Third was taken after second, so ReturnAll works from the latest taken back to the
        // earliest.
        Assert.Equal([third.Name, second.Name], returned);
        Assert.Empty(_pool.ActiveObjects);
        Assert.False(third.Node.ActiveSelf);
    }

    private sealed class Effect : Behaviour, IPooled
    {
        public BehaviourPool<Effect>? Pool { get; set; }

        public List<string>? Returned { get; set; }

        public int InitialPoolCapacity => 1;

        public bool Active => Node.ActiveSelf;

        public void Init(IPool pool)
        {
        }

        public void TakeFromPool()
        {
        }

        public void ReturnToPool()
        {
            Returned?.Add(Name);
            // The cast picks the overload of Return that accepts an IPooled.
            Pool!.Return((IPooled)this);
        }

        public void Dispose()
        {
        }
    }
}
