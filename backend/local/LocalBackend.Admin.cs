namespace Backend.Local;

// The operator's side: seeding, the social-network stand-in, and looking into a player's state.
public sealed partial class LocalBackend
{
    /// Upserts title data from a JSON object of key -> text value.
    public void SeedTitleData(string json) => _titleData.Seed(json);

    /// A file that cannot be read or does not hold an object of texts is an InvalidDataException
    /// whose one-line message says which file and why; nothing is seeded from it then.
    public void SeedTitleDataFile(string path) => TitleData.FromSeedFile(path, json =>
    {
        _titleData.SeedFile(json);
        return true;
    });

    /// SeedTitleDataIfEmpty from a file, failing as SeedTitleDataFile does.
    public bool SeedTitleDataFileIfEmpty(string path) => TitleData.FromSeedFile(path, _titleData.SeedIfEmpty);

    /// Seeds only a backend that holds no title data yet, so a title's own changes are kept.
    /// True when it seeded.
    public bool SeedTitleDataIfEmpty(string json) => _titleData.SeedIfEmpty(json);

    /// In a backend that holds title data already, every entry of the seed whose stored value is
    /// still one that an earlier seed wrote (former: key -> the values earlier seeds held) takes the
    /// seed's value; entries the title changed, and keys the seed lacks, are kept. Answers the keys
    /// written, in order.
    public IReadOnlyList<string> UpdateSeededTitleData(string json, string formerJson) => _titleData.UpdateSeeded(json, formerJson);

    /// UpdateSeededTitleData from two files, failing as SeedTitleDataFile does.
    public IReadOnlyList<string> UpdateSeededTitleDataFiles(string path, string formerPath) =>
        TitleData.FromSeedFile(formerPath, former => TitleData.FromSeedFile(path, json => _titleData.UpdateSeeded(json, former)));

    /// A null value removes the key.
    public void SetTitleData(string key, string? value) => _titleData.Set(key, value);

    /// Makes an access token known, as the social network would, with the account's friends.
    public void RegisterFacebookToken(string accessToken, string facebookId, string fullName,
        IEnumerable<string>? friendFacebookIds = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(accessToken);
        ArgumentException.ThrowIfNullOrEmpty(facebookId);
        _social.Register(accessToken, facebookId, fullName, friendFacebookIds);
    }

    public string? FindPlayerByCustomId(string customId) => _accounts.FindByCustomId(customId);

    /// Marks the account deleted: its logins answer AccountDeleted and its tickets stop working.
    public bool DeletePlayer(string playerId) => _accounts.Delete(playerId);

    /// Bars the account: its logins answer AccountBanned and its tickets stop working, until LiftBan.
    public bool BanPlayer(string playerId) => _accounts.Ban(playerId);

    /// True when the account was banned.
    public bool LiftBan(string playerId) => _accounts.LiftBan(playerId);

    public int GetBalance(string playerId, string currency) => InRead(tx => tx.GetBalance(playerId, currency));

    public bool TryChangeBalance(string playerId, string currency, int delta, out int balance)
    {
        var (changed, result) = InTransaction(tx => (tx.TryChangeBalance(playerId, currency, delta, out var b), b));
        balance = result;
        return changed;
    }

    public IReadOnlyList<PlayerEvent> GetPlayerEvents(string playerId) => EventLog.Of(_store, playerId);
}
