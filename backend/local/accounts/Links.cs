/*
 * Ties Facebook accounts and devices to a player, checking the present owner and changing the row
 * in one store write, so no other link slips in between. A player has at most one Facebook account
 * but may have several devices, and something another player holds moves only when the request
 * forces it.
 */
using Wire;
using Wire.Models;

namespace Backend.Local;

/// What else an account can be reached by: one social-network account, and devices.
internal sealed class Links(SqliteStore store, SocialDirectory social)
{
    public object LinkFacebookAccount(string playerId, LinkFacebookAccountRequest request)
    {
        // The id and name stored are those found for the access token, looked up before the write
        // begins.
        var identity = social.Verified(request.AccessToken);
        store.Write(db =>
        {
            // The order of cases matters. If the player already owns the account, only its name is
            // refreshed. If the player has a different one, the call is refused even with
            // ForceLink, and must unlink first. Only then does another owner count: with F1 held
            // by player A, player B gets LinkedAccountAlreadyClaimed, or with ForceLink takes F1
            // over and A is left without a link.
            var owner = (string?)db.Scalar("SELECT player_id FROM facebook_links WHERE facebook_id = @f", ("@f", identity.FacebookId));
            if (owner == playerId)
                return db.Execute("UPDATE facebook_links SET full_name = @n WHERE facebook_id = @f",
                    ("@n", identity.FullName), ("@f", identity.FacebookId));
            var mine = (string?)db.Scalar("SELECT facebook_id FROM facebook_links WHERE player_id = @p", ("@p", playerId));
            if (mine != null)
                throw new BackendException(400, BackendErrorCode.AccountAlreadyLinked,
                    "This player is already linked to another Facebook account");
            if (owner != null)
            {
                // An unset ForceLink counts as false.
                if (request.ForceLink != true) throw AlreadyClaimed("Facebook account");
                db.Execute("DELETE FROM facebook_links WHERE facebook_id = @f", ("@f", identity.FacebookId));
            }
            return db.Execute("INSERT INTO facebook_links (facebook_id, player_id, full_name) VALUES (@f, @p, @n)",
                ("@f", identity.FacebookId), ("@p", playerId), ("@n", identity.FullName));
        });
        return new LinkFacebookAccountResult();
    }

    public object UnlinkFacebookAccount(string playerId, UnlinkFacebookAccountRequest request)
    {
        // The count of deleted rows tells whether there was a link, so no query is needed first,
        // and a second unlink is refused.
        var removed = store.Write(db => db.Execute("DELETE FROM facebook_links WHERE player_id = @p", ("@p", playerId)));
        if (removed == 0)
            throw new BackendException(400, BackendErrorCode.AccountNotLinked, "No Facebook account is linked to this player");
        return new UnlinkFacebookAccountResult();
    }

    public object LinkAndroidDeviceID(string playerId, LinkAndroidDeviceIDRequest request)
    {
        LinkDevice(playerId, "android", RequestScreen.Required(request.AndroidDeviceId, "AndroidDeviceId"), request.AndroidDevice, request.OS,
            request.ForceLink == true);
        return new LinkAndroidDeviceIDResult();
    }

    public object LinkIOSDeviceID(string playerId, LinkIOSDeviceIDRequest request)
    {
        LinkDevice(playerId, "ios", RequestScreen.Required(request.DeviceId, "DeviceId"), request.DeviceModel, request.OS, request.ForceLink == true);
        return new LinkIOSDeviceIDResult();
    }

    /// <summary>
    /// Device ids are kept apart by platform, so the same id under "android" and "ios" makes two
    /// rows. A free device is inserted; one the player already has gets its model and OS
    /// overwritten, with null too when the request leaves them out; another player's is refused
    /// without force, and with it the row changes owner.
    /// </summary>
    private void LinkDevice(string playerId, string platform, string deviceId, string? model, string? os, bool force) =>
        store.Write(db =>
        {
            var owner = (string?)db.Scalar("SELECT player_id FROM devices WHERE platform = @k AND device_id = @d",
                ("@k", platform), ("@d", deviceId));
            if (owner != null && owner != playerId && !force) throw AlreadyClaimed("device");
            return db.Execute("""
                INSERT INTO devices (platform, device_id, player_id, model, os) VALUES (@k, @d, @p, @m, @o)
                ON CONFLICT (platform, device_id) DO UPDATE SET player_id = excluded.player_id, model = excluded.model, os = excluded.os
                """, ("@k", platform), ("@d", deviceId), ("@p", playerId), ("@m", model), ("@o", os));
        });

    private static BackendException AlreadyClaimed(string what) =>
        new(400, BackendErrorCode.LinkedAccountAlreadyClaimed, $"This {what} is already linked to another player");
}
