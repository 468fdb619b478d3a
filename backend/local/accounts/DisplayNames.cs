using Wire.Models;

namespace Backend.Local;

/// The players' display names: well formed, free of the words the title does not allow, and
/// unique in the title.
internal sealed class DisplayNames(SqliteStore store)
{
    public object Update(string playerId, UpdateUserTitleDisplayNameRequest request)
    {
        var name = request.DisplayName;
        if (!DisplayNameRules.IsWellFormed(name))
            throw BackendException.InvalidParams("DisplayName",
                $"DisplayName must be {DisplayNameRules.MinLength} to {DisplayNameRules.MaxLength} characters, not blank, without control characters");
        if (DisplayNameRules.IsProfane(name!)) throw BackendException.ProfaneDisplayName();
        // Names are unique in the title; the check and the change are one write, and no other write
        // runs between them.
        store.Write(db =>
        {
            if (db.Scalar("SELECT 1 FROM players WHERE display_name = @n AND id <> @p AND deleted = 0 LIMIT 1",
                    ("@n", name), ("@p", playerId)) != null)
                throw BackendException.NameNotAvailable();
            return db.Execute("UPDATE players SET display_name = @n WHERE id = @p", ("@n", name), ("@p", playerId));
        });
        return new UpdateUserTitleDisplayNameResult { DisplayName = name };
    }
}
