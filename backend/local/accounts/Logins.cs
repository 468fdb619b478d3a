/*
 * Turns a custom id or a Facebook token into a player id and answers a LoginResult with a session
 * ticket. Both logins take the same path: CheckTitle, then one store write that finds the player
 * through its link table or makes it with CreatePlayer, and passes it to TouchLogin for the
 * deletion and ban checks and the ticket. Once that write has committed, sessions.Changed is told
 * the player id. LoginAnswer then builds the reply, reading the requested profile and account in a
 * separate read that sees what the login just stored.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Wire;
using Wire.Models;

namespace Backend.Local;

/// The two logins: by the device's custom id and by a social-network token, each making the
/// account on first use when asked to, issuing a session ticket and answering the profile and
/// account the login asks for.
internal sealed class Logins(SqliteStore store, SessionRegistry sessions, SocialDirectory social, TimeProvider time, string? titleId)
{
    /// <summary>
    /// Finds the player through custom_ids; lookup, creation, link and ticket share one write, so a
    /// new player and its link are stored together.
    /// </summary>
    public object LoginWithCustomID(LoginWithCustomIDRequest request)
    {
        CheckTitle(request.TitleId);
        var customId = RequestScreen.Required(request.CustomId, "CustomId");
        RequestScreen.CheckLength(customId, RequestLimits.MaxCustomIdLength, "CustomId");
        var (playerId, created, login) = store.Write(db =>
        {
            var id = (string?)db.Scalar("SELECT player_id FROM custom_ids WHERE custom_id = @c", ("@c", customId));
            var isNew = id == null;
            if (id == null)
            {
                // Only an explicit true creates an account: a null CreateAccount refuses an
                // unknown custom id just as false does.
                if (request.CreateAccount != true) throw BackendException.AccountNotFound();
                id = CreatePlayer(db);
                db.Execute("INSERT INTO custom_ids (custom_id, player_id) VALUES (@c, @p)", ("@c", customId), ("@p", id));
            }
            // A new player goes through TouchLogin as well, so the first login also stamps
            // last_login and gets its ticket there.
            return (id, isNew, TouchLogin(db, id));
        }, afterCommit: done => sessions.Changed(done.id));
        return LoginAnswer(playerId, created, login, request.InfoRequestParameters);
    }

    /// <summary>
    /// Works as the custom id login does, but the key is the Facebook id behind the token, so two
    /// tokens of one identity lead to the same player.
    /// </summary>
    public object LoginWithFacebook(LoginWithFacebookRequest request)
    {
        CheckTitle(request.TitleId);
        // Resolved before the write begins; a missing or unknown token throws here and no
        // transaction is opened for it.
        var identity = social.Verified(request.AccessToken);
        var (playerId, created, login) = store.Write(db =>
        {
            var id = (string?)db.Scalar("SELECT player_id FROM facebook_links WHERE facebook_id = @f", ("@f", identity.FacebookId));
            var isNew = id == null;
            if (id == null)
            {
                if (request.CreateAccount != true) throw BackendException.AccountNotFound();
                id = CreatePlayer(db);
                db.Execute("INSERT INTO facebook_links (facebook_id, player_id, full_name) VALUES (@f, @p, @n)",
                    ("@f", identity.FacebookId), ("@p", id), ("@n", identity.FullName));
            }
            else
            {
                // The name is refreshed on each login of a linked account, since Payload answers
                // it from this row and not from the token.
                db.Execute("UPDATE facebook_links SET full_name = @n WHERE facebook_id = @f",
                    ("@n", identity.FullName), ("@f", identity.FacebookId));
            }
            return (id, isNew, TouchLogin(db, id));
        }, afterCommit: done => sessions.Changed(done.id));
        return LoginAnswer(playerId, created, login, request.InfoRequestParameters);
    }

    /// <summary>
    /// A title id must be sent even when the backend has none configured; in that case whatever is
    /// sent passes. Otherwise it must match exactly, case included.
    /// </summary>
    private void CheckTitle(string? requested)
    {
        RequestScreen.Required(requested, "TitleId");
        if (titleId != null && requested != titleId) throw new BackendException(400, BackendErrorCode.InvalidTitleId, "Invalid title id");
    }

    /// <summary>
    /// Must run inside the caller's write, so that the players row and the link that points to it
    /// belong together.
    /// </summary>
    private string CreatePlayer(SqlSession db)
    {
        while (true)
        {
            // Eight random bytes give 16 uppercase hex digits. If the id is taken, OR IGNORE
            // inserts no row, Execute answers 0 and the loop draws another.
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            if (db.Execute("INSERT OR IGNORE INTO players (id, created) VALUES (@p, @t)", ("@p", id), ("@t", Now())) == 1) return id;
        }
    }

    /// Marks this login, issues its ticket and answers the time of the login before, if any.
    private (long? LastLogin, string Ticket) TouchLogin(SqlSession db, string playerId)
    {
        // Read before the update below, which overwrites last_login; read after it, the answer
        // would be the time of this login.
        var previous = db.Query("SELECT deleted, last_login FROM players WHERE id = @p",
            r => (Deleted: r.GetInt64(0) != 0, LastLogin: r.IsDBNull(1) ? (long?)null : r.GetInt64(1)), ("@p", playerId));
        // Deletion and ban are both checked before the stamp and the ticket, so a refused player
        // gets neither. A player who is deleted and banned is told of the deletion.
        if (previous is [{ Deleted: true }]) throw BackendException.AccountDeleted();
        if (db.Scalar("SELECT 1 FROM banned_players WHERE player_id = @p", ("@p", playerId)) != null)
            throw BackendException.AccountBanned();
        db.Execute("UPDATE players SET last_login = @t WHERE id = @p", ("@t", Now()), ("@p", playerId));
        return (previous is [var row] ? row.LastLogin : null, sessions.Issue(db, playerId));
    }

    /// <summary>
    /// Puts the reply together once the write is done. Without an earlier login, LastLoginTime is
    /// DateTime.MinValue marked as UTC, not null.
    /// </summary>
    private JsonObject LoginAnswer(string playerId, bool created, (long? LastLogin, string Ticket) login,
        GetPlayerCombinedInfoRequestParams? info)
    {
        var result = new LoginResult
        {
            PlayFabId = playerId,
            NewlyCreated = created,
            InfoResultPayload = store.Read(db => Payload(db, playerId, info)),
            LastLoginTime = login.LastLogin is { } last
                ? DateTimeOffset.FromUnixTimeMilliseconds(last).UtcDateTime
                : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc),
            // This backend gathers nothing about the device and needs no attribution.
            SettingsForUser = new UserSettings(),
        };
        // The result becomes a JSON object first, so that the ticket can be added as one more
        // member beside those of LoginResult.
        var answer = (JsonObject)BackendJson.ToNode(result, ServerJson.Options)!;
        answer["SessionTicket"] = login.Ticket;
        return answer;
    }

    /// <summary>
    /// Null when the request asks for neither profile nor account. The display name is read once
    /// and serves both parts.
    /// </summary>
    private GetPlayerCombinedInfoResultPayload? Payload(SqlSession db, string playerId, GetPlayerCombinedInfoRequestParams? info)
    {
        if (info == null || (!info.GetPlayerProfile && !info.GetUserAccountInfo)) return null;
        var displayName = (string?)db.Scalar("SELECT display_name FROM players WHERE id = @p", ("@p", playerId));
        var payload = new GetPlayerCombinedInfoResultPayload();
        if (info.GetPlayerProfile) payload.PlayerProfile = Profiles.Of(playerId, titleId, displayName);
        if (!info.GetUserAccountInfo) return payload;

        // Each sign-in method is filled in only when a row for it exists; the parts without one
        // stay unset.
        var account = new UserAccountInfo { PlayFabId = playerId, TitleInfo = new UserTitleInfo { DisplayName = displayName } };
        if (db.Scalar("SELECT custom_id FROM custom_ids WHERE player_id = @p LIMIT 1", ("@p", playerId)) is string customId)
            account.CustomIdInfo = new UserCustomIdInfo { CustomId = customId };
        var facebook = db.Query("SELECT facebook_id, full_name FROM facebook_links WHERE player_id = @p",
            r => new UserFacebookInfo { FacebookId = r.GetString(0), FullName = r.IsDBNull(1) ? null : r.GetString(1) },
            ("@p", playerId));
        // A player without a Facebook link yields an empty list, and so a null FacebookInfo.
        account.FacebookInfo = facebook.FirstOrDefault();
        if (FirstDevice(db, playerId, "android") is { } android)
            account.AndroidDeviceInfo = new UserAndroidDeviceInfo { AndroidDeviceId = android };
        if (FirstDevice(db, playerId, "ios") is { } ios)
            account.IosDeviceInfo = new UserIosDeviceInfo { IosDeviceId = ios };
        payload.AccountInfo = account;
        return payload;
    }

    /// <summary>
    /// Of several devices the one with the lowest id is taken, so the answer stays the same from
    /// login to login while the devices do.
    /// </summary>
    private static string? FirstDevice(SqlSession db, string playerId, string platform) =>
        (string?)db.Scalar("SELECT device_id FROM devices WHERE player_id = @p AND platform = @k ORDER BY device_id LIMIT 1",
            ("@p", playerId), ("@k", platform));

    /// <summary>
    /// Unix milliseconds, the unit LoginAnswer assumes when it turns last_login back into a date.
    /// </summary>
    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
