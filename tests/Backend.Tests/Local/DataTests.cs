/*
 * Covers the two key-value stores a client can read: title data, shared by the title and seeded on
 * the backend, and user data, which belongs to a player and carries a permission and a version.
 * Title data is written through rig.Backend, from text or from a file, and read back through a
 * logged-in client, so each check sees what a player would see. User data goes through the client
 * both ways. Where the exact JSON of a request matters, a RawClient posts it over HTTP instead.
 */
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class DataTests
{
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task TitleData_IsSeededAndReadByKeyOrWhole(string transport)
    {
        await using var rig = await Rig.Create(transport);
        // Seed values are texts even when they hold JSON; the escaped object must come back as the
        // same text, not as a nested object.
        rig.Backend.SeedTitleData("""{"game_meta": "{\"bundleId\":\"com.example\",\"minVersion\":7}", "LotteryConfig": "{}"}""");
        await rig.Login("p");

        var one = await Rig.Ok<GetTitleDataResult>((ok, fail) =>
            rig.Client.GetTitleData(new GetTitleDataRequest { Keys = ["game_meta", "absent"] }, ok, fail));
        // Without Keys the whole title data is returned. With Keys, one that does not exist, like
        // "absent" above, is left out of the answer rather than returned as null.
        var all = await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        Assert.Equal(new Dictionary<string, string> { ["game_meta"] = """{"bundleId":"com.example","minVersion":7}""" }, one.Data);
        Assert.Equal(["LotteryConfig", "game_meta"], all.Data!.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("""{"a": "x", "b": 5}""", "Title data \"b\" must be a text value")]
    [InlineData("""["a"]""", "Title data must be a JSON object")]
    public async Task TitleDataSeed_TakesOnlyAnObjectOfTexts(string seed, string message)
    {
        await using var rig = await Rig.Create();
        var error = Assert.Throws<ArgumentException>(() => rig.Backend.SeedTitleData(seed));
        // Only the start is compared, as ArgumentException can append the parameter's name to its
        // message.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public async Task An_update_of_seeded_title_data_replaces_only_entries_an_earlier_seed_wrote_and_the_title_left_alone()
    {
        await using var rig = await Rig.Create();
        rig.Backend.SeedTitleData("""{"seeded": "v1", "changed": "mine", "current": "v2", "own": "x"}""");

        // The second argument lists, for each key, the values earlier seeds wrote; an entry is
        // replaced only when its present value is among them. "seeded" holds v1, which is listed,
        // and becomes v2. "changed" holds "mine", which is not, and stays. "current" already holds
        // v2, and "new" does not exist and is not added.
        var written = rig.Backend.UpdateSeededTitleData(
            """{"seeded": "v2", "changed": "v2", "current": "v2", "new": "v2"}""",
            """{"seeded": ["v0", "v1"], "changed": ["v1"], "current": ["v1"], "new": ["v1"]}""");

        // The return value names the replaced keys alone, so "current", which already had the new
        // value, is not in it.
        Assert.Equal(["seeded"], written);
        await rig.Login("p");
        var all = await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        Assert.Equal(new Dictionary<string, string> { ["seeded"] = "v2", ["changed"] = "mine", ["current"] = "v2", ["own"] = "x" }, all.Data);
        // A former value given as a bare text instead of a list is refused, even when there is
        // nothing to update.
        Assert.StartsWith("Former title data \"seeded\" must be a list of text values",
            Assert.Throws<ArgumentException>(() => rig.Backend.UpdateSeededTitleData("{}", """{"seeded": "v1"}""")).Message);
    }

    /// <summary>
    /// The cases are JSON cut off halfway, text that is no JSON, a value that is not a text, and
    /// null, for which no file is written, so the path does not exist. They must all end in the
    /// same exception type, with the path in the message.
    /// </summary>
    [Theory]
    [InlineData("{\"game_meta\": \"{}\", \"Lottery")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"game_meta\": 5}")]
    [InlineData(null)]
    public async Task A_seed_file_that_cannot_be_used_is_one_clear_error_and_changes_nothing(string? content)
    {
        await using var rig = await Rig.Create();
        rig.Backend.SeedTitleData("""{"game_meta": "kept"}""");
        var path = Path.Combine(Path.GetTempPath(), "seed-" + Guid.NewGuid().ToString("N") + ".json");
        if (content != null) File.WriteAllText(path, content);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => rig.Backend.SeedTitleDataFile(path));

            Assert.StartsWith("title data seed " + path + " cannot be used: ", error.Message);
            Assert.DoesNotContain('\n', error.Message);
            await rig.Login("p");
            var all = await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
            // The entry seeded before the failed attempt is still the only one, so nothing of the
            // bad file was taken.
            Assert.Equal(new Dictionary<string, string> { ["game_meta"] = "kept" }, all.Data);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so the null case passes through
            // here as well.
            File.Delete(path);
        }
    }

    /// A start seeds the title data from its file each time, as it was since: a seed already taken,
    /// that nothing has written over since, is not taken again (nothing is committed); a change of
    /// the title data since is seeded over as before.
    [Fact]
    public async Task A_seed_file_taken_already_commits_nothing_and_one_written_over_since_is_taken_again()
    {
        await using var rig = await Rig.Create();
        var path = Path.Combine(Path.GetTempPath(), "seed-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{"game_meta": "seeded", "LotteryConfig": "{}"}""");
        try
        {
            rig.Backend.SeedTitleDataFile(path);
            // Comparing commit counts shows that the second seeding wrote nothing at all;
            // comparing the values would not tell that from writing the same ones again.
            var commits = rig.Backend.Store.Commits;
            rig.Backend.SeedTitleDataFile(path);
            Assert.Equal(commits, rig.Backend.Store.Commits);

            // Overwriting a seeded key must make the unchanged file count again, so "game_meta"
            // returns to "seeded". "own" is not in the file and must survive the seedings that
            // follow.
            rig.Backend.SetTitleData("game_meta", "mine");
            rig.Backend.SetTitleData("own", "x");
            rig.Backend.SeedTitleDataFile(path);
            // Now the file changes instead of the title data: its new LotteryConfig must be taken
            // although this path was seeded before.
            File.WriteAllText(path, """{"game_meta": "seeded", "LotteryConfig": "changed"}""");
            rig.Backend.SeedTitleDataFile(path);

            await rig.Login("p");
            var all = await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
            Assert.Equal(new Dictionary<string, string> { ["game_meta"] = "seeded", ["LotteryConfig"] = "changed", ["own"] = "x" }, all.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task UserData_IsWrittenReadAndRemovedWithItsPermission(string transport)
    {
        await using var rig = await Rig.Create(transport);
        var owner = await rig.Login("owner");
        var update = await Rig.Ok<UpdateUserDataResult>((ok, fail) => rig.Client.UpdateUserData(new UpdateUserDataRequest
        {
            Data = new() { ["save_data"] = """{"level":3}""" },
            Permission = UserDataPermission.Public,
        }, ok, fail));
        // No Permission is given here, so "secret" ends up Private, while "save_data" from the
        // earlier update stays Public. Each update raises the data version by one, from 1 to 2.
        await Rig.Ok<UpdateUserDataResult>((ok, fail) =>
            rig.Client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["secret"] = "s" } }, ok, fail));

        var mine = await Rig.Ok<GetUserDataResult>((ok, fail) =>
            rig.Client.GetUserData(new GetUserDataRequest { Keys = ["save_data", "secret", "absent"] }, ok, fail));
        Assert.Equal(1u, update.DataVersion);
        Assert.Equal(2u, mine.DataVersion);
        Assert.Equal("""{"level":3}""", mine.Data!["save_data"].Value);
        Assert.Equal(UserDataPermission.Public, mine.Data["save_data"].Permission);
        Assert.Equal(UserDataPermission.Private, mine.Data["secret"].Permission);
        Assert.False(mine.Data.ContainsKey("absent"));

        // The version asked about equals the current one, so the answer is successful but holds no
        // entries.
        var unchanged = await Rig.Ok<GetUserDataResult>((ok, fail) =>
            rig.Client.GetUserData(new GetUserDataRequest { IfChangedFromDataVersion = 2 }, ok, fail));
        Assert.Empty(unchanged.Data!);

        // A second client logs in as another player, leaving rig.Client as the owner. Reading by
        // the owner's PlayFabId then yields the public entry alone; the private one is left out
        // without an error.
        var other = rig.OtherClient();
        await rig.Login("other", client: other);
        var seen = await Rig.Ok<GetUserDataResult>((ok, fail) =>
            other.GetUserData(new GetUserDataRequest { PlayFabId = owner.PlayFabId }, ok, fail));
        Assert.Equal(["save_data"], seen.Data!.Keys);

        // There are two ways to remove an entry, a null value in Data and a name in KeysToRemove,
        // and one request may use both.
        await Rig.Ok<UpdateUserDataResult>((ok, fail) => rig.Client.UpdateUserData(
            new UpdateUserDataRequest { Data = new() { ["save_data"] = null }, KeysToRemove = ["secret"] }, ok, fail));
        var gone = await Rig.Ok<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest(), ok, fail));
        Assert.Empty(gone.Data!);
    }

    [Fact]
    public async Task UserDataKeysAndValues_AreStoredLiterally()
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        // Key and value contain SQL quotes and statements; they must come back as the plain text
        // they were sent as.
        const string key = "x'); DROP TABLE user_data; --";
        const string value = "' OR 1=1 --";
        await Rig.Ok<UpdateUserDataResult>((ok, fail) =>
            rig.Client.UpdateUserData(new UpdateUserDataRequest { Data = new() { [key] = value } }, ok, fail));

        var read = await Rig.Ok<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest { Keys = [key] }, ok, fail));
        Assert.Equal(value, read.Data![key].Value);
    }

    /// Keys are trimmed; an empty one, or one that begins with '!', refuses the whole update.
    [Theory]
    [InlineData("""{"Data": {"": "v"}}""", "Data")]
    [InlineData("""{"Data": {"   ": "v"}}""", "Data")]
    [InlineData("""{"Data": {"!reserved": "v"}}""", "Data")]
    [InlineData("""{"Data": {"ok": "v", " !reserved": "v"}}""", "Data")]
    [InlineData("""{"KeysToRemove": ["!reserved"]}""", "KeysToRemove")]
    public async Task UserDataKey_EmptyOrBeginningWithABang_IsInvalidParams(string request, string member)
    {
        await using var rig = await Rig.Create(Rig.Http);
        using var raw = new RawClient(rig);
        await raw.Login("p");

        // The case with "ok" beside " !reserved" shows two rules: the leading space is trimmed
        // before the '!' is looked for, and the valid key is not stored either, as the empty read
        // below confirms.
        var (status, answer) = await raw.Post("UpdateUserData", request);
        var data = await raw.Ok("GetUserData", "{}");

        Assert.Equal((400, 1000), (status, answer.GetProperty("errorCode").GetInt32()));
        // The error details name the request member that held the bad key, so Data and
        // KeysToRemove are told apart.
        Assert.True(answer.GetProperty("errorDetails").TryGetProperty(member, out _), answer.ToString());
        Assert.Empty(data.GetProperty("Data").EnumerateObject());
    }

    [Fact]
    public async Task UserDataKeys_AreTrimmedOnWriteAndRemoval()
    {
        await using var rig = await Rig.Create(Rig.Http);
        using var raw = new RawClient(rig);
        await raw.Login("p");

        // Spaces and a tab around the names are dropped on writing, and " gone " is trimmed before
        // the removal looks for it, so it matches the stored "gone".
        await raw.Ok("UpdateUserData", """{"Data": {"  save_data ": "s", "\tother": "o", "gone": "g"}}""");
        await raw.Ok("UpdateUserData", """{"KeysToRemove": [" gone "]}""");
        var data = await raw.Ok("GetUserData", "{}");

        Assert.Equal(["other", "save_data"], data.GetProperty("Data").EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal("s", data.GetProperty("Data").GetProperty("save_data").GetProperty("Value").GetString());
    }
}
