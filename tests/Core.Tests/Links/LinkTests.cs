/*
 * Checks Link and its typed kinds, which name an asset by a path and, where typed, load it through
 * the engine's resources. Plain links are tested for path forms, equality and emptiness; typed
 * ones for loading, caching and conversion to the asset. Each test gets its own World, and what it
 * registers there is what a link can find. The text "null" as a path stands for a link to nothing,
 * and a path that is a null reference is treated the same way.
 */
using Engine;
using Ulvenca.Core;

namespace Core.Tests.Links;

[Collection(StaticStateCollection.Name)]
public sealed class LinkTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { LogToConsole = false });

    public void Dispose() => _world.Dispose();

    private static Link L(string? path) => new() { Path = path! };

    [Theory]
    [InlineData("Configs/BootConfig.asset", "Configs/BootConfig", "Configs-BootConfig.asset", "BootConfig.asset")]
    [InlineData("a\\b.c/file", "a\\b.c/file", "a-b.c-file", "file")]
    [InlineData("Sprites/icon", "Sprites/icon", "Sprites-icon", "icon")]
    public void Paths_give_the_resources_path_text_form_and_name(string path, string resourcesPath, string text, string name)
    {
        var link = L(path);

        // The extension is cut from the last part of the path, so the dot in the folder "b.c"
        // stays. The text form turns both kinds of slash into dashes and keeps the extension, as
        // the name does.
        Assert.Equal(resourcesPath, link.ResourcesPath);
        Assert.Equal(text, link.ToString());
        Assert.Equal(name, link.GetName());
    }

    [Theory]
    [InlineData("a/b", "a/b", true)]
    [InlineData("a/b", "a\\b", false)]
    [InlineData("null", "null", true)]
    [InlineData("a", "b", false)]
    public void Links_are_equal_exactly_when_their_path_hashes_are(string left, string right, bool equal)
    {
        // Paths are compared as written: "a/b" and "a\\b" differ although their text forms would
        // be the same.
        Assert.Equal(equal, L(left) == L(right));
        Assert.Equal(!equal, L(left) != L(right));
        Assert.Equal(equal, L(left).Equals(L(right)));
        Assert.Equal(equal, L(left).GetHashCode() == L(right).GetHashCode());
    }

    [Fact]
    public void An_absent_link_equals_only_an_absent_link_and_links_of_different_classes_compare_by_path()
    {
        Link? absent = null;

        Assert.True(absent == null);
        // A link with the path "null" points nowhere but is still an object, so it does not equal
        // a missing reference.
        Assert.False(L("null") == absent);
        Assert.False(absent == L("a"));
        // The class of the link plays no part in equality.
        Assert.True(Link.Create<SpriteLink>("a/b") == Link.Create<ModuleConfigLink>("a/b"));
    }

    [Fact]
    public void Value_and_empty_tests_follow_the_null_path()
    {
        Assert.False(L("null").HasValue);
        Assert.True(L("null").IsEmpty);
        Assert.True(L("").IsEmpty);
        Assert.True(L(null).IsEmpty);
        Assert.True(L("x").HasValue);
        Assert.False(new Link().HasValue);
        Assert.Equal("null", Link.CreateNull<SpriteLink>().Path);
    }

    [Fact]
    public void Created_links_start_with_their_class_folder_then_the_given_folder()
    {
        var asset = new Sprite("Main");

        // The path is built from the folder of the link class, the given folder and the asset's
        // name: "Configs", "Sub" and "Main".
        Assert.Equal("Configs/Sub/Main", Link.Create<ModuleManifestLink>("Sub", asset).Path);
        Assert.Equal("Configs/Main", Link.Create<BootConfigLink>("", asset).Path);
        // Both folders are empty here, and neither leaves a stray slash in front of the name.
        Assert.Equal("Main", Link.Create<ModuleConfigLink>("", asset).Path);
        Assert.Equal("Configs", Link.GetLinkFolder(typeof(ModuleManifestLink)));
        Assert.Equal("", Link.GetLinkFolder(typeof(SpriteLink)));
        // The leading "Assets/" is removed, which leaves the path relative to that folder.
        Assert.Equal("Configs/Main", Link.AssetToLinkPath("Assets/Configs/Main"));
    }

    [Theory]
    [InlineData("Levels/Main.level", true, "Main")]
    [InlineData("Main", true, "Main")]
    [InlineData("", false, "")]
    [InlineData("null", false, "null")]
    public void A_scene_link_is_named_by_its_file_without_extension(string path, bool hasValue, string text)
    {
        var link = new SceneLink { Path = path };

        Assert.Equal(hasValue, link.HasValue);
        Assert.Equal(text, link.ToString());
    }

    [Fact]
    public void A_typed_link_loads_on_first_use_keeps_the_asset_and_tries_again_while_nothing_is_found()
    {
        var link = Link.Create<SpriteLink>("Icons/coin.png");

        // A failed load is not remembered, so the same link finds the sprite once it is registered
        // below. The key there has no extension because loading uses ResourcesPath.
        Assert.Null(link.Value);
        var coin = new Sprite("coin");
        _world.Resources.Register("Icons/coin", coin);
        Assert.Same(coin, link.Value);
        Sprite? converted = link;
        Assert.Same(coin, converted);

        link.Path = "Icons/other";
        // A new path alone does not drop the loaded asset; after Reset the link looks up
        // "Icons/other" and finds nothing.
        Assert.Same(coin, link.Value);
        link.Reset();
        Assert.Null(link.Value);
        SpriteLink? absent = null;
        // Converting a missing link gives null and does not throw.
        Sprite? none = absent;
        Assert.Null(none);
    }

    [Fact]
    public void A_typed_link_with_the_null_path_has_a_value_only_when_an_asset_is_registered_there()
    {
        var link = Link.CreateNull<SpriteLink>();
        Assert.False(link.HasValue);

        _world.Resources.Register("null", new Sprite("placeholder"));

        // A typed link decides by looking for the asset, not by comparing the path with "null", so
        // its answer changes with what is registered.
        Assert.True(link.HasValue);
    }

    [Fact]
    public void An_interface_link_has_a_value_only_when_the_template_root_carries_the_interface()
    {
        _world.Resources.RegisterTemplate("Screens/WithScreen", () => Templates.Build("WithScreen", node => node.AddComponent<ScreenComponent>()));
        _world.Resources.RegisterTemplate("Screens/Plain", () => Templates.Build("Plain", _ => { }));
        var with = new LinkToInterface<IScreen> { Path = "Screens/WithScreen.prefab" };
        var plain = new LinkToInterface<IScreen> { Path = "Screens/Plain" };

        // The ".prefab" ending is cut before the lookup, so the path matches the template
        // registered without it.
        Assert.True(with.HasValue);
        Assert.IsType<ScreenComponent>(with.Value);
        // The template exists here, but its root has no IScreen component, so finding it is not
        // enough.
        Assert.False(plain.HasValue);
        Assert.Null(plain.Value);
        Assert.False(new LinkToInterface<IScreen> { Path = "null" }.HasValue);
        Assert.Null(new LinkToInterface<IScreen> { Path = "Screens/Missing" }.Value);
    }

    // An asset built in code may leave its link's path null: such a link points nowhere, like "null".
    [Fact]
    public void A_null_path_is_an_empty_link_of_every_kind()
    {
        var sprite = new SpriteLink { Path = null! };
        var screen = new LinkToInterface<IScreen> { Path = null! };
        Link[] links = [sprite, new Link { Path = null! }, screen, new SceneLink { Path = null! }];

        // All four kinds must agree, and ResourcesPath turns the null reference into the text
        // "null".
        Assert.All(links, link => Assert.Equal((false, true, "null"), (link.HasValue, link.IsEmpty, link.ResourcesPath)));
        Assert.Null(sprite.Value);
        Assert.Null(screen.Value);
    }

    [Fact]
    public void A_link_read_from_storage_forgets_its_hash_and_asset()
    {
        _world.Resources.Register("a", new Sprite("a"));
        _world.Resources.Register("b", new Sprite("b"));
        var holder = new LinkHolder { icon = Link.Create<SpriteLink>("a") };
        // Reading the hash and the asset now fills what the link keeps, so the later checks can
        // tell whether the overwrite cleared it.
        var hashBefore = holder.icon.GetHashCode();
        Assert.Equal("a", holder.icon.Value!.Name);

        JsonRecords.FromJsonOverwrite("""{"icon":{"Path":"b"}}""", holder);

        Assert.Equal("b", holder.icon.Value!.Name);
        // String hashes differ from one process to the next in .NET, so the expected value is
        // computed here and not written as a number.
        Assert.Equal("b".GetHashCode(), holder.icon.GetHashCode());
        Assert.NotEqual(hashBefore, holder.icon.GetHashCode());
    }

    public interface IScreen;

    private sealed class ScreenComponent : Behaviour, IScreen;

    private sealed class LinkHolder
    {
        public SpriteLink icon = new();
    }
}
