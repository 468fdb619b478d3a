using System.Text;
using Ulvenca.Core;

namespace Core.Tests.Utils;

[Collection(StaticStateCollection.Name)]
public sealed class SecurityUtilTests : IDisposable
{
    public SecurityUtilTests() => SecurityUtil.Configure("tEst-Pa55word!#x", Encoding.ASCII.GetBytes("salt-of-13-by"));

    public void Dispose() => SecurityUtil.Reset();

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

    [Fact]
    public void A_plus_that_a_transport_turned_into_a_space_still_deciphers()
    {
        var clear = Enumerable.Range(0, 64).Select(i => "id" + i).First(t => Unescaped(SecurityUtil.Encrypt(t)).Contains('+'));
        var raw = Unescaped(SecurityUtil.Encrypt(clear));

        Assert.Equal(clear, SecurityUtil.Decrypt(raw.Replace('+', ' ')));
    }

    private static string Unescaped(string cipher) => cipher.Replace("%2B", "+").Replace("%2F", "/").Replace("%3D", "=");

    [Fact]
    public void The_same_settings_give_the_same_text_and_other_settings_another()
    {
        var first = SecurityUtil.Encrypt("abc");
        Assert.Equal(first, SecurityUtil.Encrypt("abc"));

        SecurityUtil.Configure("another-password", Encoding.ASCII.GetBytes("other-salt-13"));
        Assert.NotEqual(first, SecurityUtil.Encrypt("abc"));
    }

    [Fact]
    public void Without_settings_the_cipher_refuses_to_work()
    {
        SecurityUtil.Reset();

        Assert.False(SecurityUtil.IsConfigured);
        Assert.Throws<InvalidOperationException>(() => SecurityUtil.Encrypt("abc"));
    }

    [Fact]
    public void EncryptMD5_is_the_lowercase_digest_of_input_and_key()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", SecurityUtil.EncryptMD5("abc", ""));
        Assert.Equal(SecurityUtil.EncryptMD5("abc", ""), SecurityUtil.EncryptMD5("a", "bc"));
    }
}
