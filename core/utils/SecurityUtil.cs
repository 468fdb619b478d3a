using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Ulvenca.Core;

/// The text cipher that hides the player's identifier in web links. The password and salt are
/// settings supplied at start-up (they must match the website that deciphers); they are never
/// written into the code or the log.
public static class SecurityUtil
{
    private const int Iterations = 1000;

    private static byte[]? _key;
    private static byte[]? _salt;

    public static bool IsConfigured => _key != null && _salt != null;

    public static void Configure(string password, byte[] salt)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length == 0) throw new ArgumentException("The cipher salt is empty.", nameof(salt));
        _key = Encoding.UTF8.GetBytes(password);
        _salt = (byte[])salt.Clone();
    }

    /// UTF-16 text, AES-256-CBC, Base64, then escaped as a form value.
    public static string Encrypt(string clearText)
    {
        using var aes = CreateCipher();
        var cipherBytes = aes.EncryptCbc(Encoding.Unicode.GetBytes(clearText), aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipherBytes).Replace("+", "%2B").Replace("/", "%2F").Replace("=", "%3D");
    }

    /// Also accepts text in which a transport turned '+' into a space.
    public static string Decrypt(string cipherText)
    {
        var base64 = WebUtility.UrlDecode(cipherText).Replace(' ', '+');
        using var aes = CreateCipher();
        var clearBytes = aes.DecryptCbc(Convert.FromBase64String(base64), aes.IV, PaddingMode.PKCS7);
        return Encoding.Unicode.GetString(clearBytes);
    }

    public static string EncryptMD5(string input, string key) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input + key)));

    /// Forgets the settings; for tests.
    internal static void Reset()
    {
        _key = null;
        _salt = null;
    }

    private static Aes CreateCipher()
    {
        if (_key == null || _salt == null) throw new InvalidOperationException("The cipher password and salt are not configured.");
        var derived = Rfc2898DeriveBytes.Pbkdf2(_key, _salt, Iterations, HashAlgorithmName.SHA1, 48);
        var aes = Aes.Create();
        aes.Key = derived[..32];
        aes.IV = derived[32..];
        return aes;
    }
}
