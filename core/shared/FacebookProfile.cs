using Engine;

namespace Ulvenca.Core;

/// A social-network sign-in; members the sign-in did not give stay null.
public sealed class FacebookProfile
{
    public string? AccessToken { get; set; }

    public string? Id { get; set; }

    public IPromise<string>? Email { get; set; }

    public IPromise<string>? Name { get; set; }

    public IPromise<Texture2D>? Avatar { get; set; }
}
