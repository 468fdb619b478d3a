/*
 * Pins down the random source: fixed sequences for given seeds, equal sequences for equal seeds,
 * and the limits of its integer and float ranges. Each test makes its own Rng from a constant
 * seed, so a run draws the same numbers each time and a failure can be repeated. A change to the
 * generator's arithmetic shows first in the test with the literal sequences.
 */
namespace Engine.Tests;

public sealed class RngTests
{
    [Theory]
    [InlineData(0, new uint[] { 3413504692, 1230390642, 393209181, 2793473942 })]
    [InlineData(42, new uint[] { 204391854, 1829846404, 4021786942, 3145627450 })]
    [InlineData(-7, new uint[] { 3689676563, 2977962151, 3997109879, 3999331412 })]
    public void A_seed_gives_the_same_sequence_on_every_run(int seed, uint[] expected)
    {
        var rng = new Rng(seed);

        Assert.Equal(expected, Enumerable.Range(0, 4).Select(_ => rng.NextUInt()));
    }

    [Fact]
    public void Two_sources_with_one_seed_agree_and_other_seeds_differ()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        var c = new Rng(8);
        // ToArray fixes the draws; a lazy query would draw fresh numbers from a when it is
        // compared a second time.
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();

        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_range_excludes_its_maximum(int min, int max)
    {
        var rng = new Rng(1);

        // The widest case spans 4294967295 values, more than an int holds, so the width must not
        // overflow inside Range.
        for (var i = 0; i < 5000; i++) Assert.InRange(rng.Range(min, max), min, max - 1);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    public void Small_integer_range_reaches_every_value(int min, int max)
    {
        var rng = new Rng(1);

        var seen = Enumerable.Range(0, 2000).Select(_ => rng.Range(min, max)).ToHashSet();

        // The second argument is a count: -5 and 5 give the ten values -5 to 4.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void Empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new Rng(3).Range(min, max));
    }

    [Fact]
    public void Float_range_stays_within_both_ends()
    {
        var rng = new Rng(5);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(rng.Value, 0f, 1f);
            Assert.InRange(rng.Range(0.5f, 1.5f), 0.5f, 1.5f);
        }
        Assert.Equal(2f, rng.Range(2f, 2f));
    }
}
