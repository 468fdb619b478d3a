/*
 * Carries a sign-in's outcome; Error and Profile may be null.
 */
namespace Ulvenca.Core;

public sealed class FacebookAuthResult
{
    public string? Error { get; set; }

    public bool Success { get; set; }

    public FacebookProfile? Profile { get; set; }
}
