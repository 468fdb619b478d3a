using Engine;
using Ulvenca.Core;

namespace TestSupport;

/// A backend profile with a fixed id and the display name a test gives.
internal sealed class CloudProfileDouble : ICloudProfile
{
    public string? Id => "player-1";
    public string? DisplayName { get; set; }
    public FacebookProfile? FacebookProfile => null;
    public IPromise<Texture2D> Avatar => throw new NotSupportedException();
    public void UnlinkFacebookProfile() => throw new NotSupportedException();
    public bool LinkedToFacebook() => throw new NotSupportedException();
    public void LinkFacebookProfile(FacebookProfile profile) => throw new NotSupportedException();
}
