/*
 * Runs the same SQL through SqlSession and through the Microsoft.Data.Sqlite driver and compares
 * the outcomes. Both gives each side its own in-memory database with the same table, while the
 * tests on opening files and read-only access build their connections themselves. Failure turns an
 * exception into text, so that errors compare like ordinary values. The expected value is
 * therefore whatever the driver gives, not a constant written here.
 */
using System.Globalization;
using Backend.Local;
using Microsoft.Data.Sqlite;

namespace Backend.Tests.Local;

/// The store's statements go through SQLite's C interface; what they answer and how they fail is
/// what the database driver answered and how it failed, the driver beside them on the same text.
public sealed class SqlSessionTests : IDisposable
{
    /// <summary>
    /// The rows feed the cases below: 'x' collides on the primary key, 'y' has a NULL to read, and
    /// c refuses an explicit NULL.
    /// </summary>
    private const string Table = "CREATE TABLE t (a TEXT PRIMARY KEY, b INTEGER, c INTEGER NOT NULL DEFAULT 0); INSERT INTO t (a, b) VALUES ('x', 1), ('y', NULL)";

    /// <summary>
    /// Created at once, unlike a bare path, which is why Dispose can delete it without looking
    /// whether it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sql-session-").FullName;

    [Theory]
    [InlineData("SELECT 42")]
    [InlineData("SELECT -7.25")]
    [InlineData("SELECT 'caf\u00e9'")]
    [InlineData("SELECT ''")]
    [InlineData("SELECT NULL")]
    [InlineData("SELECT x'00ff'")]
    [InlineData("SELECT a FROM t WHERE a = 'none'")]
    [InlineData("SELECT @v")]
    [InlineData("SELECT typeof(@v) || ':' || length(CAST(@v AS BLOB))")]
    public void A_scalar_is_the_drivers_value(string sql)
    {
        // An embedded NUL would cut the text short if it were bound as a C string, and a lone
        // surrogate has no UTF-8 form of its own. The typeof and length case shows how many bytes
        // really arrived.
        const string text = "a\0b\ud800c";
        var (ours, theirs) = Both(
            session => session.Scalar(sql, ("@v", text)),
            command =>
            {
                command.CommandText = sql;
                command.Parameters.AddWithValue("@v", text);
                // The driver gives DBNull for a NULL value and null for no row; the session gives
                // null for both, so the two are folded together here.
                return command.ExecuteScalar() is var value && value is DBNull ? null : value;
            });

        Assert.Equal(theirs, ours);
    }

    [Theory]
    [InlineData("UPDATE t SET b = 2 WHERE a = 'x'")]
    [InlineData("DELETE FROM t WHERE a = 'none'")]
    [InlineData("INSERT INTO t (a) VALUES ('m'); INSERT INTO t (a) VALUES ('n'); SELECT 5")]
    [InlineData("SELECT * FROM t")]
    [InlineData("CREATE TABLE u (c TEXT); CREATE INDEX u_c ON u (c)")]
    public void A_count_of_changes_is_the_drivers(string sql)
    {
        // The count covers a whole script, not its last statement, and a script that is just a
        // SELECT counts as -1 rather than 0.
        var (ours, theirs) = Both(session => session.Execute(sql), command =>
        {
            command.CommandText = sql;
            return command.ExecuteNonQuery();
        });

        Assert.Equal(theirs, ours);
    }

    [Theory]
    [InlineData("SELEC 1")]
    [InlineData("INSERT INTO t (a) VALUES ('x')")]
    [InlineData("INSERT INTO t (a, c) VALUES ('z', NULL)")]
    [InlineData("SELECT * FROM nowhere")]
    public void A_failure_is_the_drivers_error(string sql)
    {
        // Failure is called inside each delegate, so an error becomes a value and does not leave
        // Both before the other side has run.
        var (ours, theirs) = Both(session => Failure(() => session.Execute(sql)), command =>
        {
            command.CommandText = sql;
            return Failure(() => command.ExecuteNonQuery());
        });

        Assert.Equal(theirs, ours);
    }

    [Fact]
    public void Rows_are_read_as_the_driver_reads_them()
    {
        // 5000000000 is above int's largest value, 2147483647, so reading it as an int tests the
        // narrowing; reading b as text tests a number in one row and a NULL in the other.
        const string sql = "SELECT a, b, 5000000000 FROM t ORDER BY a";
        // Takes the readers' methods as delegates because the two reader types differ; one format
        // then serves both sides.
        string Row(Func<int, bool> isNull, Func<int, string> text, Func<int, long> number, Func<int, int> small) =>
            $"{text(0)} {(isNull(1) ? "null" : number(1).ToString(CultureInfo.InvariantCulture))} {Failure(() => small(2))} {Failure(() => text(1))}";

        var (ours, theirs) = Both(
            session => string.Join(" | ", session.Query(sql, r => Row(r.IsDBNull, r.GetString, r.GetInt64, r.GetInt32))),
            command =>
            {
                command.CommandText = sql;
                using var reader = command.ExecuteReader();
                var rows = new List<string>();
                while (reader.Read()) rows.Add(Row(reader.IsDBNull, reader.GetString, reader.GetInt64, reader.GetInt32));
                return string.Join(" | ", rows);
            });

        Assert.Equal(theirs, ours);
    }

    [Theory]
    [InlineData("missing/x.db", "ReadWriteCreate")]
    [InlineData("none.db", "ReadOnly")]
    [InlineData("none.db", "ReadWrite")]
    public void A_database_that_cannot_be_opened_fails_as_the_drivers(string file, string mode)
    {
        // The folder "missing" is never made, and SQLite creates files but not directories, so
        // even ReadWriteCreate fails there. The other two modes do not create a missing file.
        var path = Path.Combine(_folder, file);

        var ours = Failure(() => SqliteDb.Open(path, Enum.Parse<SqliteMode>(mode)).Dispose());
        var theirs = Failure(() =>
        {
            // Without pooling the connection lets go of its file when disposed, so the folder can
            // be deleted afterwards.
            using var connection = new SqliteConnection($"Data Source={path};Mode={mode};Pooling=False");
            connection.Open();
        });

        Assert.Equal(theirs, ours);
        // Equality alone would also hold if both sides had opened the database without trouble.
        Assert.NotEqual("none", ours);
    }

    [Fact]
    public void A_file_that_is_no_database_and_a_write_to_a_read_only_one_fail_as_the_drivers()
    {
        var garbage = Path.Combine(_folder, "garbage.db");
        // SQLite does not read the header on opening, so the failure shows at the first statement;
        // that is why a statement is run and not just an open.
        File.WriteAllText(garbage, new string('x', 5000));
        var sound = Path.Combine(_folder, "sound.db");
        using (var made = new SqliteConnection($"Data Source={sound};Pooling=False"))
        {
            made.Open();
            using var create = made.CreateCommand();
            create.CommandText = Table;
            create.ExecuteNonQuery();
        }

        foreach (var (path, sql) in new[] { (garbage, "PRAGMA quick_check"), (sound, "INSERT INTO t (a) VALUES ('r')") })
        {
            var ours = Failure(() =>
            {
                using var connection = SqliteDb.Open(path, SqliteMode.ReadOnly);
                var session = new SqlSession(connection);
                try
                {
                    session.Execute(sql);
                }
                finally
                {
                    // Ends the session before the using declaration closes the connection it works
                    // on.
                    session.Dispose();
                }
            });
            var theirs = Failure(() =>
            {
                using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            });

            Assert.Equal(theirs, ours);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The same work on a fresh database apiece, through the session and through the driver.
    private (T Ours, T Theirs) Both<T>(Func<SqlSession, T> ours, Func<SqliteCommand, T> theirs)
    {
        // Each :memory: connection is a database of its own, so what one side writes cannot change
        // what the other sees.
        using var connection = SqliteDb.Open(":memory:", SqliteMode.ReadWriteCreate);
        var session = new SqlSession(connection);
        try
        {
            session.Execute(Table);
            using var driver = new SqliteConnection("Data Source=:memory:");
            driver.Open();
            using var setUp = driver.CreateCommand();
            setUp.CommandText = Table;
            setUp.ExecuteNonQuery();
            using var command = driver.CreateCommand();
            // The session's work runs first, then the driver's; an exception from either skips the
            // comparison and fails the test.
            return (ours(session), theirs(command));
        }
        finally
        {
            session.Dispose();
        }
    }

    // What failed, as one text: its type, its code and its message; "none" when nothing did.
    private static string Failure(Action action)
    {
        try
        {
            action();
            return "none";
        }
        catch (SqliteException e)
        {
            // The extended code tells apart failures that share a primary code: a duplicate
            // primary key is 19/1555, a NULL in a NOT NULL column 19/1299.
            return $"{e.GetType().Name} {e.SqliteErrorCode}/{e.SqliteExtendedErrorCode}: {e.Message}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>
    /// Drops the value read: a successful read gives "none" whatever it returned, so this compares
    /// failures and not results.
    /// </summary>
    private static string Failure<T>(Func<T> read) => Failure(() => { read(); });
}
