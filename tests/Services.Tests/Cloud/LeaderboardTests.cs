/*
 * Checks leaderboards from the score source to the backend and back: when scores are posted, how
 * they are compressed, which rows a board reads, and what failures report. LeaderboardRig supplies
 * the logged-in module, its boards and a score source; Direct adds rival players and reads raw
 * values. Period tests move scaled game time with StepTo, and Await steps frames until a promise
 * settles. Boards are replaced when the profile changes, so a test takes its board after such a
 * change.
 */
using Engine;
using Wire.Models;
using Platform.Backend.Transport;
using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// <summary>
/// The tests read the static Engine.Time, so they must not run beside others that move it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LeaderboardTests
{
    private const string Wins = "wins";

    [Fact]
    public void A_changed_score_posts_at_most_once_per_period_while_allowed_and_connected()
    {
        // The rig's default period of 60 seconds applies, and the times below are built around it.
        using var boards = new LeaderboardRig(true, LeaderboardRig.Config(Wins));
        boards.Scores.Scores[Wins] = 1234567;

        boards.StepTo(59f);
        // One second before the period ends nothing may have left, although the score has been
        // waiting since the start.
        Assert.Equal(0, boards.Posts);
        // The post leaves on the frame its period ends; its answer comes back some frames later.
        boards.Rig.StepUntil(() => boards.Posts == 1, dt: 0.5f);
        Assert.InRange(Engine.Time.ScaledTime, 60f, 61f);
        boards.Rig.StepUntil(() => boards.Board().GetPlayerEntry() != null, dt: 0.5f);
        Assert.Equal(1, boards.Posts);
        // Compression keeps three digits: 1234567 is stored as 4123, meaning 123 times 10 to the
        // 4th, and reads back as 1230000.
        Assert.Equal(new BigNumber(1230000), boards.Board().GetPlayerEntry()!.Score);
        Assert.Contains("PLAYFAB: Score posted: {}", boards.Rig.Lines());

        // Four more periods pass with the same score, so a period alone does not cause a post.
        boards.StepTo(300f);
        Assert.Equal(1, boards.Posts);

        // The new score is held back twice: until 310 seconds because posting is not allowed, then
        // until 320 because the device is disconnected.
        boards.Scores.Scores[Wins] = 2000000;
        boards.Scores.Allowed = false;
        boards.StepTo(310f);
        boards.Scores.Allowed = true;
        // The backend stops answering: the device's own logins fail until it is back.
        boards.Rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID");
        boards.Auth.NotifyAboutDisconnect();
        boards.StepTo(320f);
        Assert.Equal(1, boards.Posts);

        // The fault has to go before the login, or the login would fail as well. The period ran
        // out long ago, so the held score leaves soon after the connection is back.
        boards.Rig.Transport.ClearFaults();
        boards.Await(boards.Auth.Login());
        boards.Rig.StepUntil(() => boards.Posts == 2);
        // The next period counts from this post, not from multiples of 60 seconds.
        var secondPost = Engine.Time.ScaledTime;
        boards.Scores.Scores[Wins] = 3000000;
        boards.StepTo(secondPost + 58f);
        Assert.Equal(2, boards.Posts);
        boards.Rig.StepUntil(() => boards.Posts == 3, dt: 0.5f);
        // Half a second of tolerance covers the 0.5 second steps in which the post is noticed.
        Assert.True(Engine.Time.ScaledTime >= secondPost + 59.5f);
        boards.Settle();
        // 3000000 is 300 times 10 to the 4th, stored as 4300. The single value also shows that
        // posts replace the player's row instead of adding to it.
        Assert.Equal([4300], Direct.Values(boards.Rig.Client, Wins));
    }

    /// <summary>
    /// Up to 999 a score is stored as it is. Above that the thousands hold a power of ten and the
    /// rest the three leading digits: 1234 becomes 1123, read as 123 times 10, so the last digit is
    /// lost. 1000 becomes 1100 and loses nothing.
    /// </summary>
    [Theory]
    [InlineData("12", 12, "12")]
    [InlineData("999", 999, "999")]
    [InlineData("1000", 1100, "1000")]
    [InlineData("1234", 1123, "1230")]
    [InlineData("123456789", 6123, "123000000")]
    public void A_forced_post_stores_the_compressed_score_and_reads_it_back_decoded(string score, int stored, string readBack)
    {
        using var boards = new LeaderboardRig(true, LeaderboardRig.Config("a"), LeaderboardRig.Config("b"));
        boards.Scores.Scores["a"] = score;
        boards.Scores.Scores["b"] = 5;

        var forced = boards.Await(boards.Module.ForcePostAllScores());

        Assert.Null(forced.Error);
        // One post for each of the two boards, sent without waiting for a period to end.
        Assert.Equal(2, boards.Posts);
        Assert.Equal([stored], Direct.Values(boards.Rig.Client, "a"));
        Assert.Equal(new BigNumber(readBack), boards.Board(0).GetPlayerEntry()!.Score);
        Assert.Equal(new BigNumber(5), boards.Board(1).GetPlayerEntry()!.Score);
        // A forced post counts as the last one: the unchanged scores are not sent again.
        boards.StepTo(70f);
        // 70 seconds is past the 60 second period, so an unsent score would have shown up by now.
        Assert.Equal(2, boards.Posts);
    }

    [Fact]
    public void Boards_read_the_global_the_friends_and_the_own_rows()
    {
        // 250 is more than the 100 rows the backend grants per request, and the fetches below must
        // still succeed.
        using var boards = new LeaderboardRig(true, LeaderboardRig.Config(Wins, maxResultsCount: 250));
        var rig = boards.Rig;
        // The friendship comes from the Facebook accounts: "fb-me" lists "fb-friend", and both
        // players link their tokens below so that the backend can match them.
        rig.Backend.RegisterFacebookToken("tok-me", "fb-me", "Me", ["fb-friend"]);
        rig.Backend.RegisterFacebookToken("tok-friend", "fb-friend", "Friend");
        // Raw values are posted here, so the rows decode them: 6123 is 123 times 10 to the 6th,
        // and 3500 is 500 times 10 to the 3rd.
        Direct.Post(Direct.Player(rig.Backend, "stranger", "Stranger"), Wins, 6123);
        var friend = Direct.Player(rig.Backend, "friend", "Friend");
        Direct.Post(friend, Wins, 3500);
        Direct.LinkFacebook(friend, "tok-friend");
        Direct.LinkFacebook(rig.Client, "tok-me");
        Direct.Call<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            rig.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Myself" }, ok, fail));
        boards.Scores.Scores[Wins] = 1000;
        boards.Await(boards.Module.ForcePostAllScores());
        var board = boards.Board();
        // Counting starts after the forced post, so the one update expected below belongs to
        // FetchPlayerEntry and none to the two list fetches.
        var updates = 0;
        board.OnPlayerEntryUpdated += () => updates++;

        // Rows are pooled: a fetch recycles the rows of the one before, so they are read at once.
        var global = boards.Await(board.FetchEntries(false)).Value!;
        Assert.True(board.EntriesInSync);
        // Copying the rows into tuples keeps their values for the comparison at the end, after
        // later fetches have reused the row objects.
        var globalRows = Rows(global);
        Assert.Equal([(1L, "Stranger", "123000000"), (2L, "Friend", "500000"), (3L, "Myself", "1000")], globalRows);
        Assert.All(global, row => Assert.Same(boards.Icon, row.ValueIcon));
        var friends = Rows(boards.Await(board.FetchEntries(true)).Value!);
        var own = boards.Await(board.FetchPlayerEntry()).Value!;

        // Friends keep their places on the whole board.
        Assert.Equal([(2L, "Friend", "500000"), (3L, "Myself", "1000")], friends);
        Assert.Equal((3L, "Myself", "1000"), Row(own));
        Assert.Same(own, board.GetPlayerEntry());
        Assert.Equal(1, updates);
        // Reading the own entry alone marks the list as out of step with it; the next list fetch
        // brings them together again.
        Assert.False(board.EntriesInSync);
        boards.Await(board.FetchEntries(false));
        Assert.True(board.EntriesInSync);
        Assert.Equal(globalRows, Rows(board.GetPlayers()));
    }

    [Fact]
    public void Rows_rank_from_one_download_avatars_and_drop_them_when_refetched()
    {
        using var boards = new LeaderboardRig(true, LeaderboardRig.Config(Wins));
        // The canned answer sets the positions and avatar addresses directly. Position counts from
        // 0 and the rows from 1; an empty address must give no avatar and start no download.
        boards.Rig.Scripted.Answer("GetLeaderboard", """
            {"Leaderboard": [
              {"DisplayName": "Ann", "Position": 0, "StatValue": 4123, "Profile": {"AvatarUrl": "https://img.test/ann.png"}},
              {"DisplayName": "Ben", "Position": 1, "StatValue": 999, "Profile": {"AvatarUrl": ""}}]}
            """);
        var board = boards.Board();

        var rows = boards.Await(board.FetchEntries(false)).Value!.ToList();
        Assert.Equal([(1L, "Ann", "1230000"), (2L, "Ben", "999")], Rows(rows));
        Assert.Equal(["https://img.test/ann.png"], boards.Rig.Net.Images);
        Assert.Null(rows[1].Avatar);
        Texture2D? firstAvatar = null;
        // The callback fills the variable once the avatar's promise has resolved with a texture.
        rows[0].Avatar!.Done(texture => firstAvatar = texture);

        var again = boards.Await(board.FetchEntries(false)).Value!.ToList();
        // One more frame passes before the old texture is checked.
        boards.Rig.Steps(1);

        // Textures are tested through their conversion to bool: the one from the first fetch must
        // read false after the refetch, and the new one true.
        Assert.False(firstAvatar);
        Texture2D? secondAvatar = null;
        again[0].Avatar!.Done(texture => secondAvatar = texture);
        Assert.True(secondAvatar);
        Assert.Equal([(1L, "Ann", "1230000"), (2L, "Ben", "999")], Rows(again));
        Assert.Null(again[1].Avatar);
    }

    // Any player can post any statistic for their own account; the board must still show.
    [Fact]
    public void Rows_of_scores_beyond_the_named_magnitudes_read_as_the_largest_named_number_with_a_warning()
    {
        using var boards = new LeaderboardRig(true, LeaderboardRig.Config(Wins));
        var backend = boards.Rig.Backend;
        // The value decodes to 647 with a power of 2147483, and 999999999 below to 999 with a
        // power of 999999. Both are far beyond the named magnitudes.
        Direct.Post(Direct.Player(backend, "max", "Max"), Wins, int.MaxValue);
        Direct.Post(Direct.Player(backend, "nines", "Nines"), Wins, 999999999);
        Direct.Post(Direct.Player(backend, "ann", "Ann"), Wins, 4123);

        var rows = boards.Await(boards.Board().FetchEntries(false)).Value!;

        // Both oversized rows show the same capped text but keep their order, since the backend
        // ranks by the raw value. 4123 is within range and reads as 1,23M.
        Assert.Equal(["Max 999,99zz", "Nines 999,99zz", "Ann 1,23M"], rows.Select(row => row.DisplayName + " " + row.Score.ToString()));
        // One warning for each of the two capped rows, none for Ann.
        Assert.Equal(2, boards.Rig.Log.Texts(LogLevel.Warning).Count(line => line.StartsWith("Compressed number ")));
    }

    /// Reads reject with the backend's message after an error line; a refused post with the code's name.
    [Theory]
    [InlineData("GetLeaderboard", "refused", "MaxResultsCount must be between 1 and 100", "PLAYFAB: Cannot get leaderboard: /Client/GetLeaderboard: InvalidParams (1000)")]
    [InlineData("GetFriendLeaderboard", "server error", "The backend answered HTTP 500 without a readable body", "PLAYFAB: Cannot get leaderboard: /Client/GetFriendLeaderboard: ServiceUnavailable")]
    [InlineData("GetLeaderboard", "logged out", "Must be logged in to call GetLeaderboard", "PLAYFAB: Cannot get leaderboard: Must be logged in to call GetLeaderboard")]
    [InlineData("GetLeaderboardAroundPlayer", "server error", "The backend answered HTTP 500 without a readable body", "PLAYFAB: Cannot get player leaderboard entry: /Client/GetLeaderboardAroundPlayer: ServiceUnavailable")]
    [InlineData("UpdatePlayerStatistics", "server error", "ServiceUnavailable", "PLAYFAB: Score post failed: The backend answered HTTP 500 without a readable body")]
    [InlineData("UpdatePlayerStatistics", "not allowed", "APINotEnabledForGameClientAccess", "PLAYFAB: Score post failed: The title does not allow clients to call UpdatePlayerStatistics")]
    public void Failures_reject_after_an_error_line(string call, string situation, string message, string? errorLine)
    {
        // Two situations are made by the setup: a title that refuses client posts, and a row limit
        // of 0, which is outside the backend's 1 to 100.
        using var boards = new LeaderboardRig(true, situation != "not allowed",
            LeaderboardRig.Config(Wins, maxResultsCount: situation == "refused" ? 0 : 100));
        var board = boards.Board();
        // The rig has logged in by now, so the fault hits the tested call and not the login.
        if (situation == "server error") boards.Rig.Transport.InjectFault(TransportFault.ServerError, call);
        // Without credentials the client refuses the call itself, which is why that expected line
        // has no call path or error code.
        if (situation == "logged out") boards.Rig.Client.ForgetAllCredentials();

        var error = call switch
        {
            "GetLeaderboard" => boards.Await(board.FetchEntries(false)).Error,
            "GetFriendLeaderboard" => boards.Await(board.FetchEntries(true)).Error,
            "GetLeaderboardAroundPlayer" => boards.Await(board.FetchPlayerEntry()).Error,
            _ => boards.Await(board.PostScore()).Error,
        };

        Assert.Equal(message, error!.Message);
        var errors = boards.Rig.Log.Texts(LogLevel.Error).Where(line => line.StartsWith("PLAYFAB: ")).ToList();
        if (errorLine == null) Assert.Empty(errors);
        else Assert.StartsWith(errorLine, Assert.Single(errors));
        // A failed read or post must not leave an entry behind.
        Assert.Null(board.GetPlayerEntry());
    }

    /// The backend answers such a player alone at position 0 with no value: the entry is the top row with no score.
    [Fact]
    public void A_player_without_a_score_gets_its_own_entry()
    {
        using var boards = new LeaderboardRig(true, LeaderboardRig.Config(Wins));
        Direct.Post(Direct.Player(boards.Rig.Backend, "other", "Other"), Wins, 500);
        boards.Await(boards.Auth.SetDisplayName("Newcomer"));
        // The board is taken after the name change, because a profile change makes new boards and
        // an earlier one would be outdated.
        var board = boards.Board();
        // This puts the list in sync first, so the later False is the effect of reading the own
        // entry.
        boards.Await(board.FetchEntries(false));
        var updates = 0;
        board.OnPlayerEntryUpdated += () => updates++;

        var own = boards.Await(board.FetchPlayerEntry());

        Assert.Null(own.Error);
        // Position 0 becomes place 1 and the missing value a score of 0, even though Other has 500
        // on the same board.
        Assert.Equal((1L, "Newcomer", "0"), Row(own.Value!));
        Assert.Same(own.Value, board.GetPlayerEntry());
        Assert.Equal(1, updates);
        Assert.False(board.EntriesInSync);
        Assert.DoesNotContain(boards.Rig.Log.Texts(LogLevel.Error), line => line.StartsWith("PLAYFAB: "));
    }

    [Fact]
    public void Boards_exist_only_while_logged_in_and_are_made_anew_after_a_profile_change()
    {
        // Board "a" has a period of one second, so the 30 seconds without a login give it many
        // chances to post wrongly.
        using var boards = new LeaderboardRig(false, LeaderboardRig.Config("a", scorePostFrequency: 1), LeaderboardRig.Config("b"));
        boards.Scores.Scores["a"] = 5000;
        // Start-up finishes although the login fails.
        boards.Rig.StepUntil(() => boards.Auth.Initialized);

        boards.StepTo(30f);
        Assert.Empty(boards.Module.GetLeaderboards());
        Assert.Equal(0, boards.Posts);

        boards.Rig.Transport.ClearFaults();
        boards.Await(boards.Auth.LoginWithDeviceId());
        var first = boards.Module.GetLeaderboards().ToList();
        Assert.Equal([("a", "board_a"), ("b", "board_b")], first.Select(b => (b.GetId(), b.GetTitle())));
        // Asking again returns the same board objects while the profile stays the same.
        Assert.Same(first[0], boards.Board(0));

        boards.Await(boards.Auth.SetDisplayName("Runner"));
        var rebuilt = boards.Module.GetLeaderboards().ToList();
        Assert.Equal(["a", "b"], rebuilt.Select(b => b.GetId()));
        // The ids are unchanged but the objects are new, so a board held across a name change is
        // no longer the module's.
        Assert.NotSame(first[0], rebuilt[0]);

        boards.Auth.Logout();
        Assert.Empty(boards.Module.GetLeaderboards());
    }

    private static List<(long, string, string)> Rows(IEnumerable<LeaderboardPlayerEntry> rows) => rows.Select(Row).ToList();

    /// <summary>
    /// Score.Value gives the plain digits, such as 1230000, where Score itself prints the short
    /// form 1,23M.
    /// </summary>
    private static (long, string, string) Row(LeaderboardPlayerEntry row) => (row.Position, row.DisplayName, row.Score.Value.ToString());
}
