/*
 * Checks how a world's Resources finds assets by path and type, from files in a folder and from
 * objects registered in code. A test writes files into its own temporary folder, adds that folder
 * to the rig's world, loads, and then compares the results and the log. JSON assets name their
 * class, so the constructor registers GameConfig before a test body runs. The class belongs to the
 * static-state collection because it works with process-wide registrations.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly WorldRig _t = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("engine-resources-");

    public ResourcesTests()
    {
        // UnregisteredConfig is deliberately not registered here; the test for unknown asset
        // classes depends on that.
        AssetClasses.Register<GameConfig>();
    }

    public void Dispose()
    {
        _t.Dispose();
        _folder.Delete(recursive: true);
    }

    public sealed class GameConfig : DataAsset
    {
        /// <summary>
        /// The initial values show which fields the JSON set: data holding only a level of 4 leaves
        /// the title "untitled".
        /// </summary>
        public int level = 1;
        public string title = "untitled";
    }

    public sealed class UnregisteredConfig : DataAsset
    {
        /// <summary>
        /// Counts constructor runs, so that a test can prove no instance was made, not merely that
        /// none was returned.
        /// </summary>
        public static int Made;

        public UnregisteredConfig() => Made++;
    }

    public sealed class Window : Behaviour;

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_folder.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void LoadReturnsTheAssetAtThePathThatIsOfTheAskedType()
    {
        // This file and the text file below share the path Configs/Main once their extensions are
        // dropped, so the asked type has to choose between them.
        Write("Configs/Main.json", """{"asset": "GameConfig", "data": {"level": 4}}""");
        Write("Configs/Main.txt", "notes");
        _t.World.Resources.AddFolder(_folder.FullName);
        _t.World.Resources.RegisterTemplate("Windows/Shop", () => Templates.Build("Shop", root => root.AddComponent<Window>()));
        var resources = _t.World.Resources;

        var config = resources.Load<GameConfig>("Configs/Main");
        Assert.Equal((4, "untitled", "Main"), (config!.level, config.title, config.Name));
        // Asking by the base class gives the same instance, so a change made through one reference
        // shows through the other.
        Assert.Same(config, resources.Load<DataAsset>("Configs/Main"));
        Assert.Equal("notes", resources.Load<TextAsset>("Configs/Main")!.Text);
        Assert.Null(resources.Load<Window>("Configs/Main"));

        var shop = resources.Load<Node>("Windows/Shop");
        Assert.True(shop!.IsTemplate);
        // A component type is looked up on the template itself: the result is the template's own
        // component, not one on a copy.
        Assert.Same(shop.GetComponent<Window>(), resources.Load<Window>("Windows/Shop"));
        Assert.Null(resources.Load<TextAsset>("Windows/Shop"));
        Assert.Empty(_t.Log.Entries);
    }

    [Fact]
    public void LoadAllGivesEveryAssetOfTheFolderAndBelowInOrdinalPathOrder()
    {
        // Itemsx/d shares the leading letters of Items but lies outside that folder, so it must
        // not be listed.
        foreach (var name in new[] { "Items/b", "Items/a", "Items/Sub/c", "Items/B", "Itemsx/d", "Other/e" })
            Write(name + ".txt", name);
        _t.World.Resources.AddFolder(_folder.FullName);
        _t.World.Resources.Register("Items/0", new TextAsset("Items/0"));

        var texts = _t.World.Resources.LoadAll<TextAsset>("Items").Select(a => a.Text);

        // Ordinal order compares character codes: digits come before capitals and capitals before
        // small letters, hence 0, B, Sub/c, a, b.
        Assert.Equal(["Items/0", "Items/B", "Items/Sub/c", "Items/a", "Items/b"], texts);

        // A path registered after a listing takes its place in the next one.
        _t.World.Resources.Register("Items/Sub", new TextAsset("Items/Sub"));
        // Items/Sub is an asset and a folder at once, and sorts directly before Items/Sub/c
        // because it is a prefix of it.
        Assert.Equal(["Items/0", "Items/B", "Items/Sub", "Items/Sub/c", "Items/a", "Items/b"],
            _t.World.Resources.LoadAll<TextAsset>("Items").Select(a => a.Text));
    }

    [Fact]
    public void ThePathNullLoadsNothingAndLogsNothing()
    {
        Write("null-ish.txt", "x");
        _t.World.Resources.AddFolder(_folder.FullName);

        // The path is the four-letter text "null", not a null reference, and null-ish.txt must not
        // match it by its beginning.
        Assert.Null(_t.World.Resources.Load<EngineObject>("null"));
        Assert.Null(_t.World.Resources.Load("null"));
        Assert.Empty(_t.World.Resources.LoadAll<TextAsset>("null"));
        Assert.Empty(_t.Log.Entries);
    }

    [Theory]
    [InlineData("UnregisteredConfig")]
    [InlineData("Engine.Tests.ResourcesTests+UnregisteredConfig")]
    [InlineData("System.IO.FileInfo")]
    public void AConfigurationAssetNamingAnUnregisteredClassIsAnErrorAndMakesNothing(string className)
    {
        // With three dollar signs only triple braces insert a value, so the single braces of the
        // JSON stay as they are.
        Write("Configs/Odd.json", $$$"""{"asset": "{{{className}}}", "data": {}}""");
        _t.World.Resources.AddFolder(_folder.FullName);
        // The counter is static and outlives a test case, so each of the three cases starts it
        // again at zero.
        UnregisteredConfig.Made = 0;

        Assert.Null(_t.World.Resources.Load<DataAsset>("Configs/Odd"));
        Assert.Null(_t.World.Resources.Load("Configs/Odd"));

        Assert.Equal(0, UnregisteredConfig.Made);
        // Two loads failed above, yet one entry is expected: the error is logged once for the
        // asset, not once per load.
        Assert.Equal(
            [new LogEntry(LogLevel.Error, $"Resources: the configuration asset Configs/Odd names the asset class {className}, which is not registered.")],
            _t.Log.Entries);
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void OnFrame()
        {
            // Asks again in each frame, so a failed load has to keep giving null without throwing
            // into the frame loop.
            var asset = Resources.Load<GameConfig>("Configs/Broken");
            Seen.Add(asset == null ? "null" : "loaded");
        }
    }

    [Fact]
    public void AMalformedJsonAssetGivesOneClearErrorLineAndTheFrameLoopGoesOn()
    {
        // The comma after 4 and the missing last brace make this invalid JSON.
        Write("Configs/Broken.json", """{"asset": "GameConfig", "data": {"level": 4,}""");
        _t.World.Resources.AddFolder(_folder.FullName);
        var loader = new Node("L").AddComponent<Loader>();

        _t.Steps(3);

        Assert.Equal(["null", "null", "null"], loader.Seen);
        Assert.Equal(3, _t.World.Time.FrameCount);
        // Three frames tried the load, but the error may appear only once.
        var entry = Assert.Single(_t.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("Resources: the configuration asset Configs/Broken is not valid JSON: ", entry.Text);
    }
}
