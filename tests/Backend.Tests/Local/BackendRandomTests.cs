using Backend.Local;

namespace Backend.Tests.Local;

public sealed class BackendRandomTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void Both_sources_keep_their_draws_in_range_and_answer_an_empty_range_with_its_bound(int? seed)
    {
        var random = new BackendRandom(seed);

        var draws = Enumerable.Range(0, 2000).Select(_ => random.Next(1, 5)).ToList();
        var fractions = Enumerable.Range(0, 200).Select(_ => random.NextDouble()).ToList();

        Assert.Equal([1, 2, 3, 4], draws.Distinct().Order());
        Assert.All(fractions, f => Assert.InRange(f, 0.0, 0.9999999999));
        Assert.Equal(7, random.Next(7, 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(2, 1));
    }
}
