/*
 * Checks the text cipher and the MD5 digest of SecurityUtil, whose settings are static. The
 * constructor configures them before each test and Dispose clears them afterwards, and the
 * collection keeps other tests of process-wide state from running meanwhile. The cipher is checked
 * by round trips, by known answers and by its behaviour under changed or missing settings.
 */
using System.Text;
using Ulvenca.Core;

namespace Core.Tests.Utils;

[Collection(StaticStateCollection.Name)]
public sealed class SecurityUtilTests : IDisposable
{
    public SecurityUtilTests() => SecurityUtil.Configure("tEst-Pa55word!#x", Encoding.ASCII.GetBytes("salt-of-13-by"));

    public void Dispose() => SecurityUtil.Reset();

    /// <summary>
    /// The cipher text is Base64 with its three characters that have a meaning in forms escaped.
    /// The last row has characters outside ASCII and spans several blocks, so both encoding and
    /// chaining must survive the round trip.
    /// </summary>
    [Theory]
    [InlineData("player-1234567890ABCDEF")]
    [InlineData("")]
    [InlineData("Ünïcödé ✓ text that is longer than one block of the cipher")]
    public void Encrypted_text_is_form_safe_and_deciphers_back(string clear)
    {
        var cipher = SecurityUtil.Encrypt(clear);

        Assert.DoesNotContain('+', cipher);
        Assert.DoesNotContain('/', cipher);
        Assert.DoesNotContain('=', cipher);
        Assert.Equal(clear, SecurityUtil.Decrypt(cipher));
    }

    // Known answers computed apart from this code, with OpenSSL 3.0, for the settings above:
    //   openssl kdf -keylen 48 -kdfopt digest:SHA1 -kdfopt pass:'tEst-Pa55word!#x' \
    //     -kdfopt salt:'salt-of-13-by' -kdfopt iter:1000 PBKDF2
    //   = key C25C5A323C1DC8D55E6FFF9A08743EAD33128EA736507753FA9BD2D148B0D0DF, then IV 5E0D8069DCCD22236FF26C16DBEC314A
    //   printf '%s' TEXT | iconv -f UTF-8 -t UTF-16LE | openssl enc -aes-256-cbc -K <key> -iv <IV> -base64 -A
    //   and '+', '/', '=' escaped by hand as %2B, %2F, %3D.
    [Theory]
    [InlineData("id5", "XXNsFN4Ecx%2FOrE%2ByXLSgVw%3D%3D")]
    [InlineData("player-1234567890ABCDEF", "Gqo9kv3FEOvqWSw2NxRIRzEPm0UJwVbVRhBcKZ%2FALWE5seZgSU4HC93tZFbmwwfq")]
    public void The_cipher_text_matches_an_independent_computation(string clear, string cipher)
    {
        Assert.Equal(cipher, SecurityUtil.Encrypt(clear));
        Assert.Equal(clear, SecurityUtil.Decrypt(cipher));
    }

    [Fact]
    public void A_plus_that_a_transport_turned_into_a_space_still_deciphers()
    {
        // Not every cipher text holds a '+', so the test searches 64 short inputs for one that
        // does. The cipher is deterministic, so the search finds the same input on each run; First
        // would throw if none fitted.
        var clear = Enumerable.Range(0, 64).Select(i => "id" + i).First(t => Unescaped(SecurityUtil.Encrypt(t)).Contains('+'));
        var raw = Unescaped(SecurityUtil.Encrypt(clear));

        // The input here is unescaped as well, so Decrypt has to accept plain Base64 besides the
        // escaped form Encrypt returns.
        Assert.Equal(clear, SecurityUtil.Decrypt(raw.Replace('+', ' ')));
    }

    /// <summary>
    /// Undoes the three escapes. Base64 itself has no '%', so the order of the replacements does
    /// not matter.
    /// </summary>
    private static string Unescaped(string cipher) => cipher.Replace("%2B", "+").Replace("%2F", "/").Replace("%3D", "=");

    [Fact]
    public void The_same_settings_give_the_same_text_and_other_settings_another()
    {
        var first = SecurityUtil.Encrypt("abc");
        Assert.Equal(first, SecurityUtil.Encrypt("abc"));

        // Configure replaces the settings already in force; no Reset is needed in between.
        SecurityUtil.Configure("another-password", Encoding.ASCII.GetBytes("other-salt-13"));
        Assert.NotEqual(first, SecurityUtil.Encrypt("abc"));
    }

    [Fact]
    public void Without_settings_the_cipher_refuses_to_work()
    {
        // Takes back what the constructor configured. Dispose then resets a second time, so Reset
        // must bear being repeated.
        SecurityUtil.Reset();

        Assert.False(SecurityUtil.IsConfigured);
        Assert.Throws<InvalidOperationException>(() => SecurityUtil.Encrypt("abc"));
    }

    [Fact]
    public void EncryptMD5_is_the_lowercase_digest_of_input_and_key()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", SecurityUtil.EncryptMD5("abc", ""));
        // Input and key are joined before hashing, so "abc" + "" and "a" + "bc" give one digest.
        Assert.Equal(SecurityUtil.EncryptMD5("abc", ""), SecurityUtil.EncryptMD5("a", "bc"));
    }
}
