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
    public async Task FileStorage_ReadsTheLastCommittedStateBesideAWriteUnderWay()
    {
        using var store = SqliteStore.OpenFile(Path.Combine(_folder, "beside.db"));
        store.Write(db => db.Execute("INSERT INTO balances (player_id, currency, amount) VALUES ('p', 'DR', 5)"));
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var writer = Task.Run(() => store.Write(db =>
        {
            db.Execute("UPDATE balances SET amount = 6 WHERE player_id = 'p'");
            inside.Set();
            release.Wait();
            return 0;
        }));
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));

        var reader = Task.Run(() => store.Read(db => db.Scalar("SELECT amount FROM balances WHERE player_id = 'p'")));
        var first = await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(10)));
        release.Set();
        await writer;

        Assert.True(first == reader, "the read waited for the write");
        Assert.Equal(5L, await reader);
        Assert.Equal(6L, store.Read(db => db.Scalar("SELECT amount FROM balances WHERE player_id = 'p'")));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
