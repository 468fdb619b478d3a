using System.Text.Json.Nodes;
using Engine;
using Sdk.Tests.Assets;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// The SDK started from a copy of the application's assets in which one configuration asset is
/// damaged: the start-up ends within a bounded number of frames, initialised or (for most damage to
/// the boot's own two assets) with the boot's file-not-found error.
[Collection(StaticStateCollection.Name)]
public sealed class DamagedAssetBootTests : IDisposable
{
    // Far beyond the consent window and the login's five-second time-out at this frame time.
    private const int FrameBound = 600;
    private const float FrameTime = 0.05f;

    private static readonly string[] BootAssets = ["BootConfig.json", "ModuleManifest.json"];

    private readonly string _copy = Directory.CreateTempSubdirectory("damaged-assets-").FullName;

    /// Asset, damage -> whether the boot fails with its file-not-found error.
    public static TheoryData<string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, bool>();
        var configs = Path.Combine(AuthoredAssetsTests.Folder, "Configs");
        foreach (var file in Directory.GetFiles(configs, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var asset = Path.GetRelativePath(configs, file);
            foreach (var damage in new[] { "truncated", "empty", "wrong types", "required values empty" })
            {
                // A manifest whose type names are all emptied names no module, and the boot goes on without any.
                var bootFails = BootAssets.Contains(asset) && !(asset == "ModuleManifest.json" && damage == "required values empty");
                data.Add(asset, damage, bootFails);
            }
        }
        return data;
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_damaged_configuration_asset_never_keeps_the_start_up_from_ending(string asset, string damage, bool bootFails)
    {
        CopyDirectory(AuthoredAssetsTests.Folder, _copy);
        var path = Path.Combine(_copy, "Configs", asset);
        File.WriteAllText(path, Damage(File.ReadAllText(path), damage));
        await using var rig = await SdkBackendRig.StartAsync(loopback: false, _copy);

        Exception? failure = null;
        var done = false;
        Velmoranth.Init(() => done = true, e => failure = e);
        for (var frame = 0; frame < FrameBound && !done && failure == null; frame++)
        {
            GiveConsent();
            rig.Step(FrameTime);
        }

        if (bootFails)
        {
            Assert.IsType<FileNotFoundException>(failure);
            return;
        }
        Assert.Null(failure);
        Assert.True(done, "not initialised within " + FrameBound + " frames");
        Assert.True(Velmoranth.Initialized);
        Assert.Equal(Ulvenca.Core.AppState.ModulesInitialized, Ulvenca.Core.App.State);
        // Whatever failed, the game's everyday calls answer instead of throwing.
        Velmoranth.IncrementQuest("test_quest", 1);
        var spend = Velmoranth.SpendDravels(1);
        for (var frame = 0; frame < FrameBound && spend.CurrentState == Ulvenca.Core.PromiseState.Pending; frame++)
        {
            rig.Step(FrameTime);
        }
        Assert.NotEqual(Ulvenca.Core.PromiseState.Pending, spend.CurrentState);
    }

    /// A consent window whose agreement starts off is agreed to first.
    private static void GiveConsent()
    {
        var accept = Node.Find("AcceptButton");
        if (accept == null) return;
        var button = accept.GetComponent<Button>();
        if (button != null && !button.Interactable)
        {
            var toggle = Node.Find("AgreementToggle");
            if (toggle != null) EventSystem.Click(toggle);
        }
        EventSystem.Click(accept);
    }

    private static string Damage(string text, string damage)
    {
        switch (damage)
        {
            case "truncated":
                return text[..(text.Length / 2)];
            case "empty":
                return "";
        }
        var asset = JsonNode.Parse(text)!.AsObject();
        var data = asset["data"]!.AsObject();
        foreach (var name in data.Select(member => member.Key).ToList())
            data[name] = damage == "wrong types" ? OtherKind(data[name]) : Emptied(data[name]);
        return asset.ToJsonString();
    }

    /// A value of another JSON kind than the one the asset holds.
    private static JsonNode OtherKind(JsonNode? value) => value?.GetValueKind() switch
    {
        System.Text.Json.JsonValueKind.String => JsonValue.Create(17),
        System.Text.Json.JsonValueKind.Number => JsonValue.Create("ten"),
        System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => JsonValue.Create("yes"),
        System.Text.Json.JsonValueKind.Array => new JsonObject { ["x"] = 1 },
        _ => new JsonArray(1, 2),
    };

    /// Every text inside emptied, the rest kept.
    private static JsonNode? Emptied(JsonNode? value) => value switch
    {
        JsonObject o => new JsonObject(o.Select(m => KeyValuePair.Create(m.Key, Emptied(m.Value)))),
        JsonArray a => new JsonArray(a.Select(Emptied).ToArray()),
        JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => JsonValue.Create(""),
        _ => value?.DeepClone(),
    };

    private static void CopyDirectory(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
