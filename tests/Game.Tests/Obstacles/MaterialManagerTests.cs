/*
 * Checks how the colour theme parses hex strings, how it paints materials by entry name, and which
 * theme becomes the shared instance. The parsing test calls a static method and needs no world.
 * The others run inside an ObstacleRig, which clears the static Implement before and after, so no
 * theme leaks from one test into the next.
 */
using Engine;

namespace Game.Tests.Obstacles;

[Collection(StaticStateCollection.Name)]
public sealed class MaterialManagerTests
{
    /// <summary>
    /// Pairs are read as red, green, blue and an optional alpha, after any 0x, # or both. For
    /// "#FF8000" the pairs are 255, 128 and 0, so green is 128 / 255, about 0.502, and alpha is 1.
    /// A given alpha of 00 must stay 0 and not turn opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("0xFF00FF80", 255, 0, 255, 128)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("0x#0000FF", 0, 0, 255, 255)]
    [InlineData("0x0000FF00", 0, 0, 255, 0)]
    public void Hex_strings_give_8_bit_colours_opaque_without_an_alpha_pair(string hex, int r, int g, int b, int a)
    {
        var c = materialmanager.hexToColor(hex);

        Assert.Equal(r / 255f, c.r, 5);
        Assert.Equal(g / 255f, c.g, 5);
        Assert.Equal(b / 255f, c.b, 5);
        Assert.Equal(a / 255f, c.a, 5);
    }

    /// <summary>
    /// The third entry repeats the name "road" but points at the walls material. If a lookup went
    /// past the first match, the walls would turn yellow.
    /// </summary>
    private static materialmanager Theme(out Material road, out Material walls)
    {
        road = new Material("road");
        walls = new Material("walls");
        var theme = new Node("theme").AddComponent<materialmanager>();
        theme.materials =
        [
            new materialmanager.Objects { Name = "road", mat = road, MaterialColor = "#FF0000", TopColor = "#00FF00", BottomColor = "#0000FF" },
            new materialmanager.Objects { Name = "walls", mat = walls, MaterialColor = "0x80808080", TopColor = "#FFFFFF", BottomColor = "#000000" },
            new materialmanager.Objects { Name = "road", mat = walls, MaterialColor = "#FFFF00" },
        ];
        return theme;
    }

    [Fact]
    public void Apply_sets_only_the_first_named_entrys_main_top_or_bottom_colour()
    {
        using var w = new ObstacleRig();
        var theme = Theme(out var road, out var walls);

        theme.apply("road");
        Assert.Equal(Color.red, road.Color);
        Assert.Equal(Color.white, walls.Color);
        // HasColor tells a property that was never written from one written with some default
        // colour.
        Assert.False(road.HasColor("_TopColor"));

        theme.applyTopColr("road");
        theme.applyBotColr("walls");
        Assert.Equal(Color.green, road.GetColor("_TopColor"));
        Assert.False(road.HasColor("_BottomColor"));
        Assert.Equal(Color.black, walls.GetColor("_BottomColor"));
        Assert.False(walls.HasColor("_TopColor"));
        Assert.Equal(Color.white, walls.Color);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_changes_nothing()
    {
        using var w = new ObstacleRig();
        var theme = Theme(out var road, out _);

        // Differs from the entry "road" only in case, so this also holds the lookup to exact case.
        theme.apply("Road");

        Assert.Equal(Color.white, road.Color);
        Assert.Single(w.Errors);
    }

    [Fact]
    public void The_first_theme_of_a_level_is_the_instance_and_the_next_level_replaces_it()
    {
        using var w = new ObstacleRig();
        w.World.Scenes.Register(1, "level1", () =>
        {
            new Node("theme1").AddComponent<materialmanager>();
            new Node("theme1b").AddComponent<materialmanager>();
        });
        w.World.Scenes.Register(2, "level2", () => new Node("theme2").AddComponent<materialmanager>());

        // Implement is null at this point, so theme1 can claim it and theme1b must leave it alone.
        w.World.Scenes.Load(1);
        w.Step();
        Assert.Equal("theme1", materialmanager.Implement!.Name);

        w.World.Scenes.Load(2);
        w.Step();
        Assert.Equal("theme2", materialmanager.Implement!.Name);
    }
}
