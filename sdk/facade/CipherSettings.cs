using Engine;
using Ulvenca.Core;

namespace VelmoranthSDK;

/// The password and salt of the text cipher that hides the player's id in web links. They must
/// match the product website's, so they are packed with the application rather than written in code.
public sealed class CipherSettings : DataAsset
{
    public const string ResourcesPath = "Configs/CipherSettings";

    public string password = "";

    /// Base64.
    public string salt = "";

    /// Configures the cipher once from the packed settings; an absent or unusable asset leaves it
    /// unconfigured, which only the web link needs.
    internal static void Apply()
    {
        if (SecurityUtil.IsConfigured) return;
        var settings = Resources.Load<CipherSettings>(ResourcesPath);
        if (!settings) return;
        byte[] salt;
        try
        {
            salt = Convert.FromBase64String(settings!.salt ?? "");
        }
        catch (FormatException)
        {
            Log.Error("The cipher salt in " + ResourcesPath + " is not Base64.");
            return;
        }
        if (string.IsNullOrEmpty(settings.password) || salt.Length == 0)
        {
            Log.Error("The cipher settings in " + ResourcesPath + " are incomplete.");
            return;
        }
        SecurityUtil.Configure(settings.password, salt);
    }
}
