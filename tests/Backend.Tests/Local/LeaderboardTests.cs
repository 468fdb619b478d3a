/*
 * Checks ranking, paging, friends and limits of the statistic boards, through the client and,
 * where the JSON itself matters, through RawClient. The usual course is to create a Rig with
 * Scoring, fill the board with Post, log in as the player of interest and compare the Rows of the
 * answer. The client holds one login at a time, so Post, Link and Around change who is asking, and
 * their order matters. Scoring and Post must share one clock, since equal values are ranked by
 * when they were reached. One test opens the same database twice, to set boards kept in memory
 * against boards read anew.
 */
using Backend.Local;
using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class LeaderboardTests
{
    private const string Board = "race_score";

    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task GlobalBoard_RanksByValueFirstArrivalFirstAndPages(string transport)
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(transport, Scoring(time));
        // Post moves the clock a second before each post, so b reaches 30 two seconds before d and
        // ranks above it. The whole board in order is b, d, c, a, e.
        var ids = await Post(rig, time, ("a", 10), ("b", 30), ("c", 20), ("d", 30), ("e", 5));

        var top = await Read(rig, new GetLeaderboardRequest { StatisticName = Board, MaxResultsCount = 3 });
        // The second page asks for three rows from position 3 and gets the two that are left.
        // Positions go on counting from the top of the board, not from the top of the page.
        var rest = await Read(rig, new GetLeaderboardRequest { StatisticName = Board, StartPosition = 3, MaxResultsCount = 3 });

        Assert.Equal([(ids["b"], 0, 30), (ids["d"], 1, 30), (ids["c"], 2, 20)], Rows(top));
        Assert.Equal([(ids["a"], 3, 10), (ids["e"], 4, 5)], Rows(rest));
        Assert.Equal(ids["b"], top[0].Profile!.PlayerId);
    }

    [Fact]
    public async Task StatisticUpdate_ReplacesTheValue()
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(options: Scoring(time));
        // The later value wins even though it is lower: 10 and then 3 leaves 3, neither the
        // highest value nor the sum of 13.
        var ids = await Post(rig, time, ("a", 10), ("a", 3));
        var board = await Read(rig, new GetLeaderboardRequest { StatisticName = Board });
        Assert.Equal([(ids["a"], 0, 3)], Rows(board));
    }

    /// <summary>
    /// The board is a to e at positions 0 to 4. A count of 3 puts c between b and d; at either end
    /// the window shifts inwards and stays full, so e gets c, d, e and a gets a, b, c.
    /// </summary>
    [Theory]
    [InlineData("a", 1, new[] { "a" })]
    [InlineData("c", 3, new[] { "b", "c", "d" })]
    [InlineData("e", 3, new[] { "c", "d", "e" })]
    [InlineData("a", 3, new[] { "a", "b", "c" })]
    public async Task AroundPlayer_CentresOnThePlayerWithinTheBoard(string player, int count, string[] expected)
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(options: Scoring(time));
        var ids = await Post(rig, time, ("a", 50), ("b", 40), ("c", 30), ("d", 20), ("e", 10));
        // The request names no player, so the answer is centred on whoever is logged in, and Post
        // has left e logged in.
        await rig.Login(player);

        var result = await Rig.Ok<GetLeaderboardAroundPlayerResult>((ok, fail) => rig.Client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = Board, MaxResultsCount = count, Version = 0 }, ok, fail));

        Assert.Equal(expected.Select(p => ids[p]), result.Leaderboard!.Select(e => e.PlayFabId));
        // Positions must run on without a gap from that of the first row, for example 2, 3, 4 when
        // e asks for three.
        Assert.Equal(result.Leaderboard!.Select(e => e.Position), Enumerable.Range(result.Leaderboard![0].Position, count));
    }

    /// Such a player is listed at the top with no value, whatever the count asked for.
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task AroundPlayer_WithoutAValueIsThePlayersOwnEntryAtPositionZero(string transport)
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(transport, Scoring(time));
        await Post(rig, time, ("a", 50), ("b", 40));
        // This login makes an account that has never posted, so it has no place on the board
        // beside a and b.
        var player = (await rig.Login("no-score")).PlayFabId;
        await Rig.Ok<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            rig.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Newcomer" }, ok, fail));

        foreach (var count in new[] { 1, 3 })
        {
            var result = await Rig.Ok<GetLeaderboardAroundPlayerResult>((ok, fail) => rig.Client.GetLeaderboardAroundPlayer(
                new GetLeaderboardAroundPlayerRequest { StatisticName = Board, MaxResultsCount = count }, ok, fail));

            var entry = Assert.Single(result.Leaderboard!);
            // The entry says position 0 and value 0 although a holds that place with 50, and a
            // count of 3 brings in no neighbours.
            Assert.Equal((player, 0, 0, "Newcomer"), (entry.PlayFabId, entry.Position, entry.StatValue, entry.DisplayName));
            Assert.Equal(player, entry.Profile!.PlayerId);
        }
    }

    /// Positions are places on the whole board, not among the friends.
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task FriendsBoard_HoldsThePlayerAndLinkedFacebookFriendsAtTheirOverallPositions(string transport)
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(transport, Scoring(time));
        // Ann's friends are fb-b and fb-unknown, to whom no player is linked; the latter must be
        // passed over without an error. Ben's token names no friends.
        rig.Backend.RegisterFacebookToken("tok-a", "fb-a", "Ann", ["fb-b", "fb-unknown"]);
        rig.Backend.RegisterFacebookToken("tok-b", "fb-b", "Ben");
        var ids = await Post(rig, time, ("a", 5), ("b", 9), ("c", 7));
        await Link(rig, "b", "tok-b");
        // Linked last, so that a is the one asking in the two reads below.
        await Link(rig, "a", "tok-a");

        // A flag left unset counts as asking for Facebook friends, while false leaves the player
        // alone on the board. The position of a is 2 in both answers, as c with 7 stands between b
        // and a without being a friend.
        var friends = await ReadFriends(rig, includeFacebook: null);
        var ownOnly = await ReadFriends(rig, includeFacebook: false);

        Assert.Equal([(ids["b"], 0, 9), (ids["a"], 2, 5)], Rows(friends));
        Assert.Equal([(ids["a"], 2, 5)], Rows(ownOnly));

        // This player has linked no Facebook account, so asking for such friends adds nobody and c
        // sees only itself.
        await rig.Login("c");
        Assert.Equal([(ids["c"], 1, 7)], Rows(await ReadFriends(rig, includeFacebook: true)));
        // A player without a value is not listed here at all, unlike on the board around a player,
        // where it gets an entry of its own.
        await rig.Login("newcomer");
        Assert.Empty(await ReadFriends(rig, includeFacebook: true));
    }

    /// The request as the reference writes it: the older flag, the newer source list, or both.
    [Theory]
    [InlineData("", true)]
    [InlineData(", \"IncludeFacebookFriends\": true", true)]
    [InlineData(", \"IncludeFacebookFriends\": false", false)]
    [InlineData(", \"ExternalPlatformFriends\": \"Facebook\"", true)]
    [InlineData(", \"ExternalPlatformFriends\": \"All\"", true)]
    [InlineData(", \"ExternalPlatformFriends\": \"Steam,Facebook\"", true)]
    [InlineData(", \"ExternalPlatformFriends\": \"Steam\"", false)]
    [InlineData(", \"ExternalPlatformFriends\": \"None\", \"IncludeFacebookFriends\": true", false)]
    [InlineData(", \"ExternalPlatformFriends\": \"Facebook\", \"IncludeFacebookFriends\": false", true)]
    public async Task FriendsBoard_TakesTheFriendSourcesInEitherForm(string sources, bool withFacebookFriend)
    {
        // The clock matters less here than the logins: a is linked after b and then logs in
        // through RawClient too, so a is the one whose friends are asked for.
        var time = new ManualTime();
        await using var rig = await Rig.Create(Rig.Http, Scoring(time));
        rig.Backend.RegisterFacebookToken("tok-a", "fb-a", "Ann", ["fb-b"]);
        rig.Backend.RegisterFacebookToken("tok-b", "fb-b", "Ben");
        await Post(rig, time, ("a", 5), ("b", 9));
        await Link(rig, "b", "tok-b");
        await Link(rig, "a", "tok-a");
        using var raw = new RawClient(rig);
        await raw.Login("a");

        // The source list decides when it is present, whatever the flag says: None with true
        // leaves the friend out, and Facebook with false brings b in. Without a list the flag
        // decides, and without either the friends are included. The list may hold several names
        // parted by commas. The text in sources is empty or starts with a comma, so it can follow
        // the last member directly.
        var data = await raw.Ok("GetFriendLeaderboard",
            $$"""{"StatisticName": "{{Board}}", "StartPosition": 0, "MaxResultsCount": 10{{sources}}}""");

        var positions = data.GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("Position").GetInt32());
        // The friend b with 9 is at 0 and the asking player a with 5 at 1, so 1 alone means that
        // the friend was left out.
        Assert.Equal(withFacebookFriend ? [0, 1] : [1], positions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ClientStatisticPosts_FollowTheTitlesSetting(bool allowed)
    {
        await using var rig = await Rig.Create(Rig.Http, new LocalBackendOptions
        {
            TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = allowed },
        });
        using var raw = new RawClient(rig);
        await raw.Login("p");

        // Post gives back the status together with the answer, as one of the two cases is meant to
        // be refused. The board is read in both cases, which shows that a refused post has stored
        // nothing.
        var (status, answer) = await raw.Post("UpdatePlayerStatistics",
            $$"""{"Statistics": [{"StatisticName": "{{Board}}", "Value": 42}]}""");
        var board = (await raw.Ok("GetLeaderboard", $$"""{"StatisticName": "{{Board}}", "StartPosition": 0, "MaxResultsCount": 10}"""))
            .GetProperty("Leaderboard");

        if (allowed)
        {
            Assert.Equal(200, status);
            Assert.Equal(42, Assert.Single(board.EnumerateArray()).GetProperty("StatValue").GetInt32());
        }
        else
        {
            Assert.Equal(400, status);
            Assert.Equal(1082, answer.GetProperty("errorCode").GetInt32());
            Assert.Equal("APINotEnabledForGameClientAccess", answer.GetProperty("error").GetString());
            Assert.Empty(board.EnumerateArray());
        }
    }

    /// <summary>
    /// These are the values just outside the range; 1 and 100 themselves are asked for and answered
    /// in other tests here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    public async Task ResultsCountOutsideOneToHundred_IsInvalidParams(int count)
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        var error = await Rig.Fails<GetLeaderboardResult>((ok, fail) =>
            rig.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Board, MaxResultsCount = count }, ok, fail));
        Assert.Equal(BackendErrorCode.InvalidParams, error.Error);
        // ErrorDetails is keyed by the name of the request's member, so the answer tells which
        // value was refused.
        Assert.Contains("MaxResultsCount", error.ErrorDetails!.Keys);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_negative_start_position_is_invalid_parameters_on_either_board(bool friends)
    {
        await using var rig = await Rig.Create();
        await rig.Login("p");
        // Both calls have the same result type, so one error variable serves either board and the
        // checks below are shared.
        var error = friends
            ? await Rig.Fails<GetLeaderboardResult>((ok, fail) =>
                rig.Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest { StatisticName = Board, StartPosition = -1 }, ok, fail))
            : await Rig.Fails<GetLeaderboardResult>((ok, fail) =>
                rig.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Board, StartPosition = -1 }, ok, fail));
        Assert.Equal(BackendErrorCode.InvalidParams, error.Error);
        Assert.Contains("StartPosition", error.ErrorDetails!.Keys);
    }

    /// The boards kept in memory follow every post and deletion: the live backend answers as one
    /// that reads the same database afresh.
    [Fact]
    public async Task Boards_kept_in_step_answer_as_the_database_read_afresh()
    {
        // The folder has to outlive the first rig so that the second can open the same database.
        // Its unique name keeps runs apart, and the finally block deletes it.
        var folder = Path.Combine(Path.GetTempPath(), "board-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var time = new ManualTime();
            // Called once for each rig, so each gets options of its own on the same folder and the
            // same clock.
            LocalBackendOptions Options() => new()
            {
                TimeProvider = time,
                TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true },
                DataDirectory = folder,
            };
            List<(string?, int, int)> live;
            var liveAround = new Dictionary<string, List<(string?, int, int)>>();
            // The fixed seed gives the same posts on each run, so a failure can be repeated.
            var random = new Random(5);
            var players = Enumerable.Range(0, 24).Select(i => "p" + i).ToArray();
            await using (var rig = await Rig.Create(options: Options()))
            {
                // A board is read as a logged-in player, and Post leaves p0 logged in for the read
                // that follows.
                await Post(rig, time, ("p0", 1));
                // Read once first, so the board is kept from here on rather than read at the end.
                await Read(rig, new GetLeaderboardRequest { StatisticName = Board });
                for (var round = 0; round < 3; round++)
                {
                    foreach (var player in players)
                    {
                        // In the first round every player posts, so all 24 have a value. In the
                        // two later rounds about a third sit out and keep the value and arrival
                        // they had.
                        if (round > 0 && random.Next(3) == 0) continue;
                        // Few values: many ties, decided by who got there first.
                        if (random.Next(4) != 0) time.Now += TimeSpan.FromSeconds(1);
                        // Post adds a second of its own, so arrivals are one or two seconds apart
                        // and never at the same time. Next(6) gives 0 to 5, so 24 players share
                        // six values.
                        await Post(rig, time, (player, random.Next(6)));
                    }
                }
                // Both players have values by now, so this takes rows out of a board that is
                // already in memory. The 24 players less these two give the 22 rows expected
                // below.
                foreach (var gone in new[] { "p3", "p11" }) rig.Backend.DeletePlayer(rig.Backend.FindPlayerByCustomId(gone)!);
                // With create set to false the login is for an existing player only, so reading
                // the boards adds nobody to the database.
                await rig.Login("p0", create: false);
                // A count of 100 is more than the players left, so the whole board is compared and
                // not just its top.
                live = Rows(await Read(rig, new GetLeaderboardRequest { StatisticName = Board, MaxResultsCount = 100 }));
                foreach (var player in players.Where(p => p is not ("p3" or "p11")))
                    liveAround[player] = Rows(await Around(rig, player));
            }

            // The first rig is disposed at the end of its block, so this one opens the database
            // after it and can draw only on what was stored.
            await using var fresh = await Rig.Create(options: Options());
            await fresh.Login("p0", create: false);
            Assert.Equal(22, live.Count);
            Assert.Equal(live, Rows(await Read(fresh, new GetLeaderboardRequest { StatisticName = Board, MaxResultsCount = 100 })));
            foreach (var (player, rows) in liveAround) Assert.Equal(rows, Rows(await Around(fresh, player)));
        }
        finally
        {
            // The second rig is disposed on leaving the try block, so it is gone before its folder
            // is deleted. The folder may be missing if the test failed before a rig was made.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Leaves the rig logged in as this player. Five rows give a player in the middle of the board
    /// two neighbours on each side.
    /// </summary>
    private static async Task<List<PlayerLeaderboardEntry>> Around(Rig rig, string player)
    {
        await rig.Login(player, create: false);
        return (await Rig.Ok<GetLeaderboardAroundPlayerResult>((ok, fail) => rig.Client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = Board, MaxResultsCount = 5 }, ok, fail))).Leaderboard!;
    }

    /// A title whose clients may post statistics, on the given clock.
    internal static LocalBackendOptions Scoring(ManualTime? time = null) => new()
    {
        TimeProvider = time ?? (TimeProvider)TimeProvider.System,
        TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true },
    };

    /// <summary>
    /// Posts in the order given, a second apart, and returns the backend's player ids by custom id.
    /// A player may occur more than once and then has one entry in the result. The rig stays logged
    /// in as the last player posted for.
    /// </summary>
    private static async Task<Dictionary<string, string>> Post(Rig rig, ManualTime time, params (string Player, int Value)[] posts)
    {
        var ids = new Dictionary<string, string>();
        foreach (var (player, value) in posts)
        {
            time.Now += TimeSpan.FromSeconds(1);
            ids[player] = (await rig.Login(player)).PlayFabId!;
            await Rig.Ok<UpdatePlayerStatisticsResult>((ok, fail) => rig.Client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
            {
                Statistics = [new StatisticUpdate { StatisticName = Board, Value = value }],
            }, ok, fail));
        }
        return ids;
    }

    /// <summary>
    /// The token must have been registered with the backend beforehand. The rig stays logged in as
    /// this player, so the last link decides who asks next.
    /// </summary>
    private static async Task Link(Rig rig, string player, string token)
    {
        await rig.Login(player);
        await Rig.Ok<LinkFacebookAccountResult>((ok, fail) =>
            rig.Client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = token }, ok, fail));
    }

    private static async Task<List<PlayerLeaderboardEntry>> Read(Rig rig, GetLeaderboardRequest request) =>
        (await Rig.Ok<GetLeaderboardResult>((ok, fail) => rig.Client.GetLeaderboard(request, ok, fail))).Leaderboard!;

    /// <summary>
    /// Null is a case of its own beside true and false, as it leaves the choice to the backend's
    /// default.
    /// </summary>
    private static async Task<List<PlayerLeaderboardEntry>> ReadFriends(Rig rig, bool? includeFacebook) =>
        (await Rig.Ok<GetLeaderboardResult>((ok, fail) => rig.Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest
        {
            StatisticName = Board,
            MaxResultsCount = 100,
            IncludeFacebookFriends = includeFacebook,
        }, ok, fail))).Leaderboard!;

    /// <summary>
    /// Reduces the entries to id, position and value. Tuples compare by value, so whole lists can
    /// be set against literals, order included.
    /// </summary>
    private static List<(string?, int, int)> Rows(List<PlayerLeaderboardEntry> entries) =>
        entries.Select(e => (e.PlayFabId, e.Position, e.StatValue)).ToList();
}
