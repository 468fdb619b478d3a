/*
 * Handles the local backend's logins, display name changes and the account details a login can
 * return. Both logins check the title, find the player by custom id or Facebook identity, create
 * one if the request allows it, and record the login, all within one store write. LoginAnswer then
 * reads the requested details and issues the session ticket. Players live in their own table, and
 * the custom_ids, facebook_links and devices tables point to them by player id. Failures leave as
 * BackendException.
 */
using System.Text.Json.Nodes;
using Platform.Backend.Models;

namespace Platform.Backend.Local;

public sealed partial class LocalBackend
{
    private object LoginWithCustomID(LoginWithCustomIDRequest request)
    {
        CheckTitle(request.TitleId);
        var customId = Required(request.CustomId, "CustomId");
        CheckLength(customId, RequestLimits.MaxCustomIdLength, "CustomId");
        // Lookup, creation and login stamp share one SqlSession, so the link row and the player
        // row it names are written together.
        var (playerId, created) = _store.Write(db =>
        {
            var id = (string?)db.Scalar("SELECT player_id FROM custom_ids WHERE custom_id = @c", ("@c", customId));
            // Taken before id is reassigned below; it becomes NewlyCreated in the answer.
            var isNew = id == null;
            if (id == null)
            {
                // Only an explicit true creates a player; otherwise an unknown custom id ends as
                // AccountNotFound with nothing inserted.
                if (request.CreateAccount != true) throw BackendException.AccountNotFound();
                id = CreatePlayer(db);
                db.Execute("INSERT INTO custom_ids (custom_id, player_id) VALUES (@c, @p)", ("@c", customId), ("@p", id));
            }
            // Throws for a deleted player, so LoginAnswer is not reached and no ticket is issued.
            TouchLogin(db, id);
            return (id, isNew);
        });
        return LoginAnswer(playerId, created, request.InfoRequestParameters);
    }

    private object LoginWithFacebook(LoginWithFacebookRequest request)
    {
        CheckTitle(request.TitleId);
        // Resolved before the store is opened for writing, so an invalid token fails without
        // touching any row.
        var identity = ResolveFacebook(request.AccessToken);
        var (playerId, created) = _store.Write(db =>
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
                // The name can change between logins; refreshing it here keeps the FacebookInfo
                // built by Payload current.
                db.Execute("UPDATE facebook_links SET full_name = @n WHERE facebook_id = @f",
                    ("@n", identity.FullName), ("@f", identity.FacebookId));
            }
            TouchLogin(db, id);
            return (id, isNew);
        });
        return LoginAnswer(playerId, created, request.InfoRequestParameters);
    }

    private object UpdateUserTitleDisplayName(string playerId, UpdateUserTitleDisplayNameRequest request)
    {
        var name = request.DisplayName;
        if (!IsValidDisplayName(name))
            throw BackendException.InvalidParams("DisplayName",
                $"DisplayName must be {MinDisplayName} to {MaxDisplayName} characters, not blank, without control characters");
        _store.Write(db => db.Execute("UPDATE players SET display_name = @n WHERE id = @p", ("@n", name), ("@p", playerId)));
        return new UpdateUserTitleDisplayNameResult { DisplayName = name };
    }

    /// <summary>
    /// Both bounds are inclusive and also feed the error text, so the check and its message stay in
    /// step.
    /// </summary>
    private const int MinDisplayName = 3;
    private const int MaxDisplayName = 25;

    /// <summary>
    /// Length counts UTF-16 units, with no trimming: "ab" is too short, three spaces are blank,
    /// "a\tb" holds a control character, and " ab" passes with its space kept.
    /// </summary>
    private static bool IsValidDisplayName(string? name) =>
        name != null && name.Length is >= MinDisplayName and <= MaxDisplayName
        && !string.IsNullOrWhiteSpace(name) && !name.Any(char.IsControl);

    /// <summary>
    /// Compares only when both sides name a title; a backend without one, or a request that leaves
    /// it out, passes. The comparison is case-sensitive, so "ab12" does not match "AB12".
    /// </summary>
    private void CheckTitle(string? titleId)
    {
        if (Options.TitleId != null && !string.IsNullOrEmpty(titleId) && titleId != Options.TitleId)
            throw new BackendException(400, BackendErrorCode.InvalidTitleId, "Invalid title id");
    }

    private SocialDirectory.Identity ResolveFacebook(string? accessToken) =>
        _social.Resolve(Required(accessToken, "AccessToken"))
        ?? throw new BackendException(400, BackendErrorCode.InvalidFacebookToken, "The Facebook access token is not valid");

    /// <summary>
    /// INSERT OR IGNORE adds no row when the id is already taken, so a count other than 1 means a
    /// collision and the loop draws another id. The caller must add the link row, or no later login
    /// can find this player.
    /// </summary>
    private string CreatePlayer(SqlSession db)
    {
        while (true)
        {
            var id = NewPlayerId();
            if (db.Execute("INSERT OR IGNORE INTO players (id, created) VALUES (@p, @t)", ("@p", id), ("@t", Now())) == 1) return id;
        }
    }

    /// <summary>
    /// The deleted check comes before the update, so a refused login leaves last_login unchanged. A
    /// missing player row counts as not deleted, and the update then matches nothing.
    /// </summary>
    private void TouchLogin(SqlSession db, string playerId)
    {
        if (Convert.ToInt64(db.Scalar("SELECT deleted FROM players WHERE id = @p", ("@p", playerId)) ?? 0L) != 0)
            throw BackendException.AccountDeleted();
        db.Execute("UPDATE players SET last_login = @t WHERE id = @p", ("@t", Now()), ("@p", playerId));
    }

    /// <summary>
    /// Call it after the login's write has finished, so that the read sees a new player. The ticket
    /// is added to the JSON tree, where the client's AdoptLogin looks for it, and is issued last so
    /// that a failed read leaves no unused session.
    /// </summary>
    private JsonObject LoginAnswer(string playerId, bool created, GetPlayerCombinedInfoRequestParams? info)
    {
        var result = new LoginResult
        {
            PlayFabId = playerId,
            NewlyCreated = created,
            InfoResultPayload = _store.Read(db => Payload(db, playerId, info)),
        };
        var answer = (JsonObject)BackendJson.ToNode(result)!;
        answer["SessionTicket"] = _sessions.Issue(playerId);
        return answer;
    }

    private GetPlayerCombinedInfoResultPayload? Payload(SqlSession db, string playerId, GetPlayerCombinedInfoRequestParams? info)
    {
        // The payload stays null unless the request asks for the profile or the account info.
        if (info == null || (!info.GetPlayerProfile && !info.GetUserAccountInfo)) return null;
        var displayName = (string?)db.Scalar("SELECT display_name FROM players WHERE id = @p", ("@p", playerId));
        var payload = new GetPlayerCombinedInfoResultPayload();
        if (info.GetPlayerProfile) payload.PlayerProfile = Profile(playerId, displayName);
        if (!info.GetUserAccountInfo) return payload;

        var account = new UserAccountInfo { PlayFabId = playerId, TitleInfo = new UserTitleInfo { DisplayName = displayName } };
        if (db.Scalar("SELECT custom_id FROM custom_ids WHERE player_id = @p LIMIT 1", ("@p", playerId)) is string customId)
            account.CustomIdInfo = new UserCustomIdInfo { CustomId = customId };
        // full_name may be NULL in the table, and GetString would fail on it, hence the IsDBNull
        // test. Without a link the list is empty and FacebookInfo becomes null.
        var facebook = db.Query("SELECT facebook_id, full_name FROM facebook_links WHERE player_id = @p",
            r => new UserFacebookInfo { FacebookId = r.GetString(0), FullName = r.IsDBNull(1) ? null : r.GetString(1) },
            ("@p", playerId));
        account.FacebookInfo = facebook.FirstOrDefault();
        if (FirstDevice(db, playerId, "android") is { } android)
            account.AndroidDeviceInfo = new UserAndroidDeviceInfo { AndroidDeviceId = android };
        if (FirstDevice(db, playerId, "ios") is { } ios)
            account.IosDeviceInfo = new UserIosDeviceInfo { IosDeviceId = ios };
        payload.AccountInfo = account;
        return payload;
    }

    private PlayerProfileModel Profile(string playerId, string? displayName) =>
        new() { PlayerId = playerId, TitleId = Options.TitleId, DisplayName = displayName };

    /// <summary>
    /// Sorting makes the choice repeatable when a player has several devices: of "b2" and "a1",
    /// "a1" is returned each time. Null means no device is linked for that platform.
    /// </summary>
    private static string? FirstDevice(SqlSession db, string playerId, string platform) =>
        (string?)db.Scalar("SELECT device_id FROM devices WHERE player_id = @p AND platform = @k ORDER BY device_id LIMIT 1",
            ("@p", playerId), ("@k", platform));
}
