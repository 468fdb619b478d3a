using Engine;

namespace Ulvenca.Core;

/// The player's cloud profile. Link changes are made in memory only.
public interface ICloudProfile
{
    string? Id { get; }

    string? DisplayName { get; }

    FacebookProfile? FacebookProfile { get; }

    IPromise<Texture2D> Avatar { get; }

    void UnlinkFacebookProfile();

    bool LinkedToFacebook();

    void LinkFacebookProfile(FacebookProfile profile);
}
