using System.Text.Json.Nodes;
using Backend.Local;

namespace Host.Tests;

/// The backend the host embeds when no --backend is given.
[Collection(StaticStateCollection.Name)]
public sealed class EmbeddedBackendTests
{
    private const int Rolls = 24;

    [Fact]
    public async Task Slot_draws_are_unpredictable_without_a_seed_and_repeat_with_the_same_seed()
    {
        var unseeded = (await Run(null), await Run(null));
        var seeded = (await Run(5), await Run(5));

        Assert.NotEqual(unseeded.Item1, unseeded.Item2);
        Assert.Equal(seeded.Item1, seeded.Item2);
    }

    /// A fresh data folder each run, as a first start on a device would have.
    private static async Task<List<float>> Run(int? seed)
    {
        var data = Directory.CreateTempSubdirectory("host-backend-").FullName;
        try
        {
            using var backend = HostBackend.Connect(new HostOptions { DataPath = data, Seed = seed }, BuildList.ResourcesFolder, TextWriter.Null);
            // The application's cloud login names its title; here the test does.
            backend.Client.Settings.TitleId = "7F2A1";
            var player = (await BackendCalls.Login(backend.Client, "device")).Result!.PlayFabId!;
            Assert.True(backend.Embedded!.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, Rolls, out _));
            var multipliers = new List<float>();
            for (var i = 0; i < Rolls; i++)
            {
                var roll = await BackendCalls.Function(backend.Client, "RollSlotMachine", new JsonObject { ["bet"] = 1 });
                Assert.Equal(200, (int)roll["code"]!);
                multipliers.Add((float)roll["multiplier"]!);
            }
            return multipliers;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
