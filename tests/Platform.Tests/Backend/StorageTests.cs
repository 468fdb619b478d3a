using Microsoft.Data.Sqlite;
using Platform.Backend.Local;
using Platform.Backend.Models;

namespace Platform.Tests.Backend;

public sealed class StorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "backend-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task FileStorage_KeepsAccountsDataAndBalancesAcrossRestarts()
    {
        var options = new LocalBackendOptions { DataDirectory = _folder };
        string player;
        await using (var first = await Rig.Create(options: options))
        {
            first.Backend.SeedTitleData("""{"game_meta": "{}"}""");
            player = (await first.Login("device")).PlayFabId!;
            first.Backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, 7, out _);
            await Rig.Ok<UpdateUserDataResult>((ok, fail) =>
                first.Client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["save_data"] = "{}" } }, ok, fail));
        }

        await using var second = await Rig.Create(options: new LocalBackendOptions { DataDirectory = _folder });
        var again = await second.Login("device", create: false);
        var data = await Rig.Ok<GetUserDataResult>((ok, fail) => second.Client.GetUserData(new GetUserDataRequest(), ok, fail));
        var title = await Rig.Ok<GetTitleDataResult>((ok, fail) => second.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        Assert.True(File.Exists(Path.Combine(_folder, "backend.db")));
        Assert.Equal(player, again.PlayFabId);
        Assert.Equal("{}", data.Data!["save_data"].Value);
        Assert.Equal(["game_meta"], title.Data!.Keys);
        Assert.Equal(7, second.Backend.GetBalance(player, ServiceFunctions.CreditsCurrency));
    }

    [Fact]
    public async Task Database_WithoutBalanceVersions_KeepsItsBalancesAndVersionsTheirNextChange()
    {
        Directory.CreateDirectory(_folder);
        using (var old = new SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            create.CommandText = """
                CREATE TABLE balances (player_id TEXT NOT NULL, currency TEXT NOT NULL, amount INTEGER NOT NULL,
                    PRIMARY KEY (player_id, currency));
                INSERT INTO balances VALUES ('p1', 'RC', 7);
                """;
            create.ExecuteNonQuery();
        }

        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder });

        Assert.Equal(7, backend.GetBalance("p1", ServiceFunctions.CreditsCurrency));
        Assert.True(backend.TryChangeBalance("p1", ServiceFunctions.CreditsCurrency, 1, out var balance));
        Assert.Equal(8, balance);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
