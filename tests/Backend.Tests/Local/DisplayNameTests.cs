/*
 * Renames players through the client and checks which display names are taken, which are refused
 * and with what error, and where a name then shows up. Rename and RenameFails send the same
 * request and differ only in the outcome they expect. Both act for whoever logged in last on
 * rig.Client, so the order of logins decides whose name changes. Logging in again under the same
 * id is also how the tests read the stored name back, from the profile in the login's payload.
 */
using Wire;
using Platform.Backend.Client;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class DisplayNameTests
{
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task DisplayName_ShowsInTheProfileAndOnBoards(string transport)
    {
        // The scoring options are there for the statistic "s", whose board must show the name too.
        await using var rig = await Rig.Create(transport, LeaderboardTests.Scoring());
        await rig.Login("p");
        var result = await Rename(rig, "Runner Öz");
        await Rig.Ok<UpdatePlayerStatisticsResult>((ok, fail) => rig.Client.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = "s", Value = 1 }] }, ok, fail));

        // The second login returns the same player with a fresh payload; the name is checked
        // there, not just in the answer to the rename.
        var login = await rig.Login("p");
        var board = await Rig.Ok<GetLeaderboardResult>((ok, fail) =>
            rig.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "s" }, ok, fail));

        Assert.Equal("Runner Öz", result.DisplayName);
        Assert.Equal("Runner Öz", login.InfoResultPayload!.PlayerProfile!.DisplayName);
        Assert.Equal("Runner Öz", login.InfoResultPayload.AccountInfo!.TitleInfo!.DisplayName);
        Assert.Equal("Runner Öz", board.Leaderboard![0].DisplayName);
        Assert.Equal("Runner Öz", board.Leaderboard[0].Profile!.DisplayName);
    }

    /// <summary>
    /// "ab" is one character too short, the alphabet with its 26 letters one too long, and five
    /// spaces have a valid length but are blank. Two emoji are four UTF-16 units and would pass the
    /// minimum of 3 if units were counted.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    [InlineData("     ")]
    [InlineData("bad\nname")]
    [InlineData("😀😀")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    public async Task BadDisplayName_IsInvalidParamsAndKeepsTheOldOne(string? name)
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        // "abc" has exactly the minimum length, and it is the old name that must survive the
        // refusal.
        await Rename(rig, "abc");

        var error = await RenameFails(rig, name);

        Assert.Equal(BackendErrorCode.InvalidParams, error.Error);
        Assert.Equal("DisplayName must be 3 to 25 characters, not blank, without control characters", error.ErrorMessage);
        Assert.Contains("DisplayName", error.ErrorDetails!.Keys);
        Assert.Equal("abc", (await rig.Login("p")).InfoResultPayload!.PlayerProfile!.DisplayName);
    }

    /// Lengths count characters, not UTF-16 units: 13 emoji are 13 characters.
    [Theory]
    [InlineData("😀😀😀")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("Ünïcödé Rünnér")]
    public async Task DisplayName_OfThreeToTwentyFiveCharacters_IsTaken(string name)
    {
        await using var rig = await Rig.Create(Rig.Http);
        await rig.Login("p");

        // Thirteen emoji take 26 UTF-16 units, so a limit of 25 that counted units would refuse
        // them.
        var result = await Rename(rig, name);

        Assert.Equal(name, result.DisplayName);
    }

    /// Names are unique in the title: a held one is refused, one given up is free again.
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task DisplayName_HeldByAnotherPlayer_IsNameNotAvailable(string transport)
    {
        await using var rig = await Rig.Create(transport);
        await rig.Login("ann");
        await Rename(rig, "Runner");
        // Taking one's own name again must succeed: the uniqueness check may not count the player
        // as the other holder.
        await Rename(rig, "Runner");
        await rig.Login("ben");

        var taken = await RenameFails(rig, "Runner");
        // The refused rename must leave ben without a name; the value is read now because he gets
        // one further down.
        var benName = (await rig.Login("ben")).InfoResultPayload!.PlayerProfile!.DisplayName;
        await rig.Login("ann");
        // Ann gives "Runner" up by taking another name. Ben's rename to it below is itself a
        // check, since Rename expects success.
        await Rename(rig, "Runner Ann");
        await rig.Login("ben");
        await Rename(rig, "Runner");

        // The number is compared as well as the enum member, because the integer value of
        // BackendErrorCode is the error code itself.
        Assert.Equal((BackendErrorCode.NameNotAvailable, 1058, "NameNotAvailable", 400),
            (taken.Error, (int)taken.Error, taken.ErrorName, taken.HttpCode));
        Assert.Null(benName);
    }

    /// <summary>
    /// One name has the word standing alone in mixed case, the other has it in capitals between
    /// other letters, so neither case nor word boundaries may hide it.
    /// </summary>
    [Theory]
    [InlineData("Crap Runner")]
    [InlineData("xXSHITXx")]
    public async Task ProfaneDisplayName_IsRefused(string name)
    {
        await using var rig = await Rig.Create(Rig.Http);
        await rig.Login("p");

        var error = await RenameFails(rig, name);

        Assert.Equal((1234, "ProfaneDisplayName"), ((int)error.Error, error.ErrorName));
        // The player had no name before, so after the refusal it must still be null.
        Assert.Null((await rig.Login("p")).InfoResultPayload!.PlayerProfile!.DisplayName);
    }

    private static Task<UpdateUserTitleDisplayNameResult> Rename(Rig rig, string name) =>
        Rig.Ok<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            rig.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));

    /// <summary>
    /// Takes a nullable name, unlike Rename, so that a request without a DisplayName can be tried;
    /// returns the error for the test to inspect.
    /// </summary>
    private static Task<BackendError> RenameFails(Rig rig, string? name) =>
        Rig.Fails<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            rig.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));
}
