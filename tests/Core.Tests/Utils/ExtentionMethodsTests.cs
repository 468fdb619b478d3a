/*
 * Pins the results of stateless helpers for paths, number mapping, ordering, random picks, list
 * copies, colours and 2D geometry. Most cases call a helper with literal input and compare the
 * result with a value worked out by hand. Where the result is random, only what holds for any
 * outcome is asserted. The tests share no state, so they can run in any order.
 */
using System.Numerics;
using Engine;
using Ulvenca.Core;

namespace Core.Tests.Utils;

public sealed class ExtentionMethodsTests
{
    /// <summary>
    /// A dot counts only when it lies after the last separator and has something behind it. In
    /// "folder.v2/file" the dot belongs to the folder, the backslash row shows that both separators
    /// end a segment, and "file." keeps its bare dot. "archive.tar.gz" loses just ".gz".
    /// </summary>
    [Theory]
    [InlineData("Configs/BootConfig.asset", "Configs/BootConfig")]
    [InlineData("Configs/BootConfig", "Configs/BootConfig")]
    [InlineData("folder.v2/file", "folder.v2/file")]
    [InlineData("a\\b.c\\file", "a\\b.c\\file")]
    [InlineData("file.", "file.")]
    [InlineData("archive.tar.gz", "archive.tar")]
    [InlineData("", "")]
    public void RemoveExtention_cuts_only_the_last_segments_extension(string path, string expected) =>
        Assert.Equal(expected, path.RemoveExtention());

    /// <summary>
    /// 5 lies halfway through 0..10, so it lands halfway through 100..200, at 150, for the float
    /// and the int receiver alike. A source range of 3..3 has no width to divide by, and IsValid
    /// turns the result down as it does infinity.
    /// </summary>
    [Fact]
    public void Remap_maps_linearly_and_an_empty_source_range_is_not_valid()
    {
        Assert.Equal(150f, 5f.Remap(0, 10, 100, 200));
        Assert.Equal(150f, 5.Remap(0, 10, 100, 200));
        Assert.False(5f.Remap(3, 3, 0, 1).IsValid());
        Assert.False(float.PositiveInfinity.IsValid());
        Assert.True(0f.IsValid());
    }

    /// <summary>
    /// The precision is a scale, not a count of digits: 100 keeps hundredths (1/3 gives 0.33) and
    /// 10 keeps tenths (-1/3 gives -0.3). A zero divisor gives 0 instead of infinity.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 100, 0.33f)]
    [InlineData(1, 0, 100, 0f)]
    [InlineData(-1, 3, 10, -0.3f)]
    public void DivideFloat_keeps_the_given_precision(int a, int b, int precision, float expected) =>
        Assert.Equal(expected, ExtentionMethods.DivideFloat(a, b, precision));

    /// <summary>
    /// The coefficient is what is raised to the power, and the base value multiplies it: 4 * 1.5^2
    /// = 9, 8 * 0.5^3 = 1, 3 * 2^0 = 3. Cutting fractions early would show: 1.5^2 cut to 2 would
    /// give 8, and 0.5 cut to 0 would give 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4, 2, 100, 9)]
    [InlineData(0.5f, 8, 3, 10, 1)]
    [InlineData(2f, 3, 0, 10, 3)]
    public void BigPow_truncates_only_at_the_end(float coefficient, int baseValue, int exponent, int precision, int expected) =>
        Assert.Equal(new BigInteger(expected), ExtentionMethods.BigPow(coefficient, baseValue, exponent, precision));

    [Fact]
    public void TopologicalSort_puts_dependencies_first_and_cuts_or_reports_cycles()
    {
        var aOnB = new Dictionary<string, string[]> { ["a"] = ["b"], ["b"] = [] };
        var mutual = new Dictionary<string, string[]> { ["a"] = ["b"], ["b"] = ["a"] };

        Assert.Equal(["b", "a"], new[] { "a", "b" }.TopologicalSort(x => aOnB[x], throwOnCycle: true));
        // The sort enters "a", goes on to "b", and drops the edge from "b" back to the unfinished
        // "a". So "b" comes out first, as if that edge did not exist.
        Assert.Equal(["b", "a"], new[] { "a", "b" }.TopologicalSort(x => mutual[x]));
        // Nothing enumerates the result here, so the cycle has to be detected during the call
        // itself.
        var error = Assert.Throws<InvalidOperationException>(() => new[] { "a", "b" }.TopologicalSort(x => mutual[x], throwOnCycle: true));
        Assert.Equal("Cyclic dependency found", error.Message);
        // A null dependency is skipped, while "c", which was not in the input, is added to the
        // output ahead of "a".
        Assert.Equal(["c", "a"], new[] { "a" }.TopologicalSort(x => x == "a" ? new[] { null!, "c" } : []));
    }

    [Fact]
    public void Shuffle_and_Random_stay_within_the_collection()
    {
        var one = new List<int> { 7 };
        one.Shuffle();
        var many = Enumerable.Range(0, 20).ToArray();
        many.Shuffle();

        Assert.Equal([7], one);
        // A shuffle may leave any order, even the old one, so the test sorts the result and checks
        // that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
        Assert.Contains(many.Random(), many);
        // An empty collection gives the default of its element type, 0 or null, and does not
        // throw.
        Assert.Equal(0, Array.Empty<int>().Random());
        Assert.Null(Array.Empty<string>().Random());
    }

    [Fact]
    public void DeepCopy_copies_each_element_into_a_list_of_the_same_capacity()
    {
        var list = new List<Item>(10) { new(1), new(2) };

        var copy = list.DeepCopy();

        // Capacity 10 with two elements tells a copied capacity from one that merely fits the
        // count.
        Assert.Equal(10, copy.Capacity);
        Assert.Equal([1, 2], copy.Select(i => i.Value));
        // Item is a record and compares by value, so only a reference check proves that the
        // element was copied.
        Assert.NotSame(list[0], copy[0]);
    }

    private sealed record Item(int Value) : IDeepCopy<Item>
    {
        public Item DeepCopy() => new(Value);
    }

    [Fact]
    public void SetAlpha_replaces_only_the_alpha()
    {
        var color = new Color(1f, 0.5f, 0.25f, 1f).SetAlpha(0.5f);

        Assert.Equal((1f, 0.5f, 0.25f, 0.5f), (color.r, color.g, color.b, color.a));
    }

    /// From, to, offset -> degrees.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 2f, 3f, 2f, 0f, 180f)]
    [InlineData(0f, 1f, 0f, 0f, -90f, 0f)]
    public void LookRotation2D_is_the_angle_of_the_line_from_the_second_point_to_the_first_plus_the_offset(
        float fromX, float fromY, float toX, float toY, float offset, float degrees) =>
        Assert.Equal(degrees, GeometryHelper.LookRotation2D(new Engine.Vector2(fromX, fromY), new Engine.Vector2(toX, toY), offset), 3);

    [Fact]
    public void GetStreamingAssetsPath_puts_a_relative_name_in_the_packed_assets_and_keeps_a_rooted_one()
    {
        Assert.Equal("jar:file://" + AppContext.BaseDirectory.TrimEnd('/') + "/!assets/data.bin", FileHelper.GetStreamingAssetsPath("data.bin"));
        Assert.Equal("/abs", FileHelper.GetStreamingAssetsPath("/abs"));
    }
}
