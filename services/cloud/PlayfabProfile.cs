/*
 * Answers questions about the player from the login payload. The Facebook id inside info decides
 * whether the account counts as linked, while _facebookProfile is a cache beside it, and linking
 * and unlinking change both so that they agree. Members read from the payload are null where it
 * lacks the data.
 */
using Engine;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// The player's cloud profile: the login payload (its only stored member), the avatar download
/// and the linked social profile. Link changes are made in memory only.
[Serializable]
public sealed class PlayfabProfile : ICloudProfile
{
    public GetPlayerCombinedInfoResultPayload? info;

    // A profile read back from the record store starts no download: its avatar stays pending.
    [NonSerialized]
    private readonly Promise<Texture2D> _avatar = Promise<Texture2D>.Create();

    [NonSerialized]
    private FacebookProfile? _facebookProfile;

    private PlayfabProfile()
    {
    }

    public PlayfabProfile(GetPlayerCombinedInfoResultPayload info, INetworkManager? net)
    {
        this.info = info;
        var url = info.PlayerProfile?.AvatarUrl;
        // Without an address or a network module Avatar stays pending, so callers should not make
        // progress depend on it.
        if (string.IsNullOrEmpty(url) || !EngineObject.IsPresent(net)) return;
        net!.DownloadImage(url).Done(texture => _avatar.Resolve(texture));
    }

    public string? Id => info?.PlayerProfile?.PlayerId;

    public string? DisplayName => info?.PlayerProfile?.DisplayName;

    public FacebookProfile? FacebookProfile
    {
        get
        {
            // The cache wins over the payload. A profile rebuilt from the payload gets only a
            // name, empty if none is stored, and no access token.
            if (_facebookProfile != null) return _facebookProfile;
            if (!LinkedToFacebook()) return null;
            _facebookProfile = new FacebookProfile { Name = Promise<string>.Resolved(info!.AccountInfo!.FacebookInfo!.FullName ?? "") };
            return _facebookProfile;
        }
    }

    public IPromise<Texture2D> Avatar => _avatar;

    public void UnlinkFacebookProfile()
    {
        if (info?.AccountInfo != null) info.AccountInfo.FacebookInfo = null;
        // The getter looks at the cache first, so leaving it set would keep returning the unlinked
        // profile.
        _facebookProfile = null;
    }

    public bool LinkedToFacebook() => !string.IsNullOrEmpty(info?.AccountInfo?.FacebookInfo?.FacebookId);

    public void LinkFacebookProfile(FacebookProfile profile)
    {
        _facebookProfile = profile;
        info ??= new GetPlayerCombinedInfoResultPayload();
        info.AccountInfo ??= new UserAccountInfo();
        var record = new UserFacebookInfo { FacebookId = profile.Id };
        info.AccountInfo.FacebookInfo = record;
        // The name may arrive later. It is written to the record captured here, so a late name
        // cannot overwrite that of a newer link.
        profile.Name?.Done(name => record.FullName = name);
    }

    internal void SetDisplayName(string? name)
    {
        // Without a payload the name is dropped, whereas linking creates the missing payload.
        if (info == null) return;
        info.PlayerProfile ??= new PlayerProfileModel();
        info.PlayerProfile.DisplayName = name;
    }
}
