/*
 * Drives LocalBackend through Call to show that logins must name a title and that a database stays
 * bound to one. The login test gives its backend no data folder. The database test prepares a
 * folder by SQL script or through a backend, then opens it in turn as its own title, as another
 * title and with no title. Those opens share the folder, so a backend is disposed before the next
 * one starts.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Microsoft.Data.Sqlite;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// A backend's accounts and tickets are its title's: a login names the title, and a database
/// holds one title's players, whichever backend opens it.
public sealed class TitleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases out of each
    /// other's database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "backend-titles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The login test doesn't create the folder, and Directory.Delete would throw on a missing
        // one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Run with and without a title on the backend's side, since a configured title must not stand
    /// in for the one missing from the login.
    /// </summary>
    [Theory]
    [InlineData("LoginWithCustomID", null)]
    [InlineData("LoginWithCustomID", "T3ST")]
    [InlineData("LoginWithFacebook", null)]
    [InlineData("LoginWithFacebook", "T3ST")]
    public void A_login_without_a_title_is_refused_as_invalid_parameters_and_makes_no_account(string call, string? served)
    {
        using var backend = new LocalBackend(new LocalBackendOptions { TitleId = served });
        // With the token known, the Facebook login can fail only for its title.
        backend.RegisterFacebookToken("token", "fb-1", "Ann");
        // Null stands for leaving the field out of the body, not for a JSON null; the other two
        // are an empty and a blank title.
        foreach (var title in new JsonNode?[] { null, "", " " })
        {
            // CreateAccount is on so that a refusal coming too late would leave an account behind.
            // The body carries the credentials of both calls, so one body serves either.
            var body = new JsonObject { ["CustomId"] = "device", ["AccessToken"] = "token", ["CreateAccount"] = true };
            if (title != null) body["TitleId"] = title;

            var (status, answer) = Call(backend, call, null, body);

            Assert.Equal((400, 1000), (status, (int)answer["errorCode"]!));
            Assert.NotNull(answer["errorDetails"]!["TitleId"]);
        }
        // The order matters: the login that may not create has to answer 1001 first, which shows
        // that the three refused logins left no account. Only then does the creating login show
        // that the same credentials work.
        JsonObject Titled(bool create) => new() { ["TitleId"] = "T3ST", ["CustomId"] = "device", ["AccessToken"] = "token", ["CreateAccount"] = create };
        Assert.Equal(1001, (int)Call(backend, call, null, Titled(create: false)).Answer["errorCode"]!);
        Assert.Equal(200, Call(backend, call, null, Titled(create: true)).Status);
    }

    /// Made by the backend as it was before titles were kept, or by a backend of the title now:
    /// either way the database is the title's, and a backend of another title does not serve it.
    [Theory]
    [InlineData("before titles")]
    [InlineData("made by the title")]
    public void A_database_keeps_its_titles_players_tickets_and_boards_and_no_other_title_opens_it(string made)
    {
        // Either way the folder must end up with the same player: device old-device, a race_score
        // of 42, 7 credits and the returned ticket, because the assertions below are shared.
        var ticket = made == "before titles" ? OldDatabase() : NewDatabase();

        // Opening as 7F2A1 comes before the refusal check, which expects that title in the message
        // for the old database too.
        using (var backend = Open("7F2A1"))
        {
            Assert.Equal(200, Call(backend, "GetUserData", ticket, []).Status);
            var board = Call(backend, "GetLeaderboard", ticket, new JsonObject { ["StatisticName"] = "race_score" }).Answer;
            Assert.Equal(42, (int)board["data"]!["Leaderboard"]![0]!["StatValue"]!);
            // CreateAccount is left out, so this succeeds only if the stored device is found.
            var login = Call(backend, "LoginWithCustomID", null, new JsonObject { ["TitleId"] = "7F2A1", ["CustomId"] = "old-device" }).Answer;
            Assert.Equal(backend.FindPlayerByCustomId("old-device"), (string?)login["data"]!["PlayFabId"]);
            Assert.Equal(7, backend.GetBalance(backend.FindPlayerByCustomId("old-device")!, ServiceFunctions.CreditsCurrency));
        }

        var refused = Assert.Throws<BackendStorageException>(() => Open("OTHER1"));
        Assert.Equal($"backend database {Path.Combine(_folder, "backend.db")} holds the players of title 7F2A1, not of OTHER1; " +
                     "give each title a data folder of its own", refused.Message);

        // A backend told no title serves the database's own.
        using var untold = Open(null);
        // Without a title of its own, the backend still accepts the ticket but refuses a login
        // naming another title, with 1004 rather than the 1000 of a missing title.
        Assert.Equal(200, Call(untold, "GetUserData", ticket, []).Status);
        var other = Call(untold, "LoginWithCustomID", null, new JsonObject { ["TitleId"] = "OTHER1", ["CustomId"] = "old-device" });
        Assert.Equal((400, 1004), (other.Status, (int)other.Answer["errorCode"]!));
    }

    private LocalBackend Open(string? title) => new(new LocalBackendOptions
    {
        TitleId = title,
        DataDirectory = _folder,
        TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true },
    });

    /// The ticket of the player the old database holds.
    private string OldDatabase()
    {
        // SQLite creates a missing database file but not its folder.
        Directory.CreateDirectory(_folder);
        // Without pooling, disposing the connection releases the file before a backend opens it.
        using var old = new SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")};Pooling=False");
        old.Open();
        using var create = old.CreateCommand();
        create.CommandText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Local", "Fixtures", "BeforeTitles.sql"));
        create.ExecuteNonQuery();
        // Has to match the ticket that the SQL script inserts.
        return "old-ticket";
    }

    /// <summary>
    /// The answers to the calls are not checked here; a failed score or balance change shows up in
    /// the caller's checks for 42 and 7.
    /// </summary>
    private string NewDatabase()
    {
        using var backend = Open("7F2A1");
        var (_, login) = Call(backend, "LoginWithCustomID", null, new JsonObject { ["TitleId"] = "7F2A1", ["CustomId"] = "old-device", ["CreateAccount"] = true });
        var ticket = (string)login["data"]!["SessionTicket"]!;
        Call(backend, "UpdatePlayerStatistics", ticket, new JsonObject
        {
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "race_score", ["Value"] = 42 }),
        });
        backend.TryChangeBalance(backend.FindPlayerByCustomId("old-device")!, ServiceFunctions.CreditsCurrency, 7, out _);
        return ticket;
    }
}
