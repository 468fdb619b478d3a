/*
 * Makes the backend fail in ways of its own and compares what the client is told with what the log
 * receives. The first test runs two throwing cloud functions and one dropped table, then looks the
 * id from the answer up in the single log line. The second compares the ids of repeated and
 * differing failures. Each test registers its functions and logs in before it provokes anything,
 * since the calls need a ticket.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Backend.Local;
using Microsoft.Data.Sqlite;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// A failure of the backend's own (a bug, a storage error) tells the client that something failed
/// and under which id, never what: the detail goes to the operator's log under that id.
public sealed partial class OwnFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case meets the database another has
    /// damaged.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("own-failure-").FullName;

    /// <summary>
    /// Group 1 is the bare id, eight uppercase hex digits, without the brackets around it.
    /// </summary>
    [GeneratedRegex(@"\(failure ([0-9A-F]{8})\)")]
    private static partial Regex FailureId();

    public static TheoryData<string, string> Failures => new()
    {
        { "a cloud function that throws", "broken on purpose" },
        { "a full disk under a cloud function", "database or disk is full" },
        { "a table gone under a call", "no such table: title_data" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_answer_is_generic_and_carries_the_id_under_which_the_log_holds_the_detail(string failure, string detail)
    {
        var log = new ConcurrentQueue<string>();
        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder, Log = log.Enqueue });
        backend.Functions.Register("Broken", (_, _, _) => throw new InvalidOperationException("broken on purpose"));
        backend.Functions.Register("Full", (_, _, _) => throw new SqliteException("SQLite Error 13: 'database or disk is full'.", 13));
        var ticket = Login(backend, "player");

        // The ticket was taken before this point, so in the last case the table vanishes between a
        // working login and the call under test.
        var (status, answer) = failure switch
        {
            "a cloud function that throws" => Call(backend, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "Broken" }),
            "a full disk under a cloud function" => Call(backend, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "Full" }),
            _ => DropThenCall("title_data", () => Call(backend, "GetTitleData", ticket, new JsonObject())),
        };

        var text = answer.ToJsonString();
        // A throwing function still counts as an answered call: status 200 with the error nested
        // under data. The missing table fails the call itself: status 500 with the error at the
        // top of the envelope.
        var message = failure.Contains("cloud function")
            ? (string?)answer["data"]!["Error"]!["Message"]
            : (string?)answer["errorMessage"];
        Assert.Equal(failure.Contains("cloud function") ? 200 : 500, status);
        Assert.Equal(failure.Contains("cloud function") ? "JavascriptException" : "InternalServerError",
            (string?)(answer["data"]?["Error"]?["Error"] ?? answer["error"]));
        Assert.DoesNotContain(detail, text);
        var id = FailureId().Match(message ?? "").Groups[1].Value;
        Assert.NotEqual("", id);
        // Exactly one entry is allowed, so neither the login nor the registrations may log
        // anything here.
        var line = Assert.Single(log);
        Assert.Contains($"(failure {id})", line);
        Assert.Contains(detail, line);
    }

    [Fact]
    public void A_failure_that_repeats_keeps_its_id_and_another_gets_its_own()
    {
        var log = new ConcurrentQueue<string>();
        using var backend = new LocalBackend(new LocalBackendOptions { Log = log.Enqueue });
        backend.Functions.Register("Broken", (_, _, _) => throw new InvalidOperationException("broken on purpose"));
        backend.Functions.Register("Other", (_, _, _) => throw new InvalidOperationException("broken otherwise"));
        var ticket = Login(backend, "player");

        // Should the messages carry no id, all three results would be the same empty text and the
        // last assertion would fail, so the equality check cannot pass by accident.
        string Id(string function) => FailureId().Match((string)Call(backend, "ExecuteCloudScript", ticket,
            new JsonObject { ["FunctionName"] = function }).Answer["data"]!["Error"]!["Message"]!).Groups[1].Value;

        var first = Id("Broken");
        Assert.Equal(first, Id("Broken"));
        Assert.NotEqual(first, Id("Other"));
    }

    /// <summary>
    /// Drops the table through a second connection to the backend's own database file while the
    /// backend is running. The connection is closed before the call is made, and without pooling
    /// its file handle goes with it, which also lets the folder be deleted later.
    /// </summary>
    private (int, JsonNode) DropThenCall(string table, Func<(int, JsonNode)> call)
    {
        using (var outside = new SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")};Pooling=False"))
        {
            outside.Open();
            using var drop = outside.CreateCommand();
            drop.CommandText = $"DROP TABLE {table}";
            drop.ExecuteNonQuery();
        }
        return call();
    }

    /// <summary>
    /// Runs after the test method has returned, when its backend is already disposed and no longer
    /// uses the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
