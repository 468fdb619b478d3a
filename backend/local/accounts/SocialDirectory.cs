using System.Collections.Concurrent;
using Wire;

namespace Backend.Local;

/// Stands in for the social network: which access token belongs to which account, and who its
/// friends are. Filled by whoever plays the social network (tests, a demo).
internal sealed class SocialDirectory
{
    private readonly ConcurrentDictionary<string, Identity> _byToken = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string[]> _friends = new(StringComparer.Ordinal);

    public void Register(string accessToken, string facebookId, string fullName, IEnumerable<string>? friends)
    {
        _byToken[accessToken] = new Identity(facebookId, fullName);
        if (friends != null) _friends[facebookId] = friends.Distinct().ToArray();
    }

    public Identity? Resolve(string? accessToken) =>
        accessToken != null && _byToken.TryGetValue(accessToken, out var identity) ? identity : null;

    /// The account of a token a request carries; a missing or unknown one is refused.
    public Identity Verified(string? accessToken) =>
        Resolve(RequestScreen.Required(accessToken, "AccessToken"))
        ?? throw new BackendException(400, BackendErrorCode.InvalidFacebookToken, "The Facebook access token is not valid");

    public IReadOnlyList<string> FriendsOf(string facebookId) =>
        _friends.TryGetValue(facebookId, out var friends) ? friends : [];

    public sealed record Identity(string FacebookId, string FullName);
}
