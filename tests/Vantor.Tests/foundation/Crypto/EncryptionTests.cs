/*
 * Checks text encryption in two layers: a string form that carries its own initialisation vector
 * inside a JSON string, and a byte form for which the caller supplies key and vector. The tests
 * cover round trips, payload sizes, rejection of malformed input and agreement with the platform's
 * own AES. The small holder built for keeping one encrypted text in memory is tested last.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vantor.Tests.foundation.Crypto;

public class EncryptionTests
{
    /// <summary>
    /// The cases cover no text, a partial block, exactly one block and characters that take several
    /// bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("senha")]
    [InlineData("exactly16chars!!")]
    [InlineData("ação, coração, º ª ° ∞ 🎲")]
    public void Texts_survive_the_round_trip(string text) =>
        Assert.Equal(text, SimpleEncryptionUtil.Decrypt(SimpleEncryptionUtil.Encrypt(text)));

    /// <summary>
    /// The size is 16 bytes of vector plus the padded text. PKCS7 always adds 1 to 16 bytes, so 15
    /// characters fill one block (16 + 16 = 32), while 16 characters need a second one (16 + 32 =
    /// 48).
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("exactly16chars!!", 48)]
    [InlineData("fifteen chars!!", 32)]
    public void The_form_is_a_json_string_of_a_fresh_iv_and_whole_padded_blocks(string text, int payloadBytes)
    {
        string form = SimpleEncryptionUtil.Encrypt(text);
        Assert.StartsWith("\"", form);
        Assert.EndsWith("\"", form);
        Assert.Equal(payloadBytes, JsonSerializer.Deserialize<byte[]>(form)!.Length);
    }

    [Fact]
    public void The_same_text_enciphers_differently_each_time_and_the_text_never_shows()
    {
        string a = SimpleEncryptionUtil.Encrypt("hunter2hunter2");
        string b = SimpleEncryptionUtil.Encrypt("hunter2hunter2");
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("hunter2", a);
        // Also looks for the Base64 form of the word, since the payload is itself Base64 and plain
        // text inside it would not be readable directly.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes("hunter2")), a);
    }

    /// <summary>
    /// Broken JSON and unusable payloads both surface as a cryptographic exception or a subtype, so
    /// callers need not handle JSON errors separately.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("\"AAAA\"")]
    [InlineData("\"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==\"")]
    [InlineData("\"\"")]
    public void Forms_not_made_here_are_refused(string form) =>
        Assert.ThrowsAny<CryptographicException>(() => SimpleEncryptionUtil.Decrypt(form));

    [Fact]
    public void A_tampered_form_is_refused_or_reads_as_another_text()
    {
        var payload = JsonSerializer.Deserialize<byte[]>(SimpleEncryptionUtil.Encrypt("minha senha"))!;
        // XOR with a non-zero value is certain to change the byte, which garbles the last block.
        payload[^1] ^= 0x5A;
        string tampered = JsonSerializer.Serialize(payload);
        string? read = null;
        // Padding usually fails after such a change but can turn out valid by chance, so an
        // exception and a different text both pass. Invalid UTF-8 can raise an ArgumentException
        // subtype, hence the second type in the filter.
        try { read = SimpleEncryptionUtil.Decrypt(tampered); }
        catch (Exception e) when (e is CryptographicException or ArgumentException) { }
        Assert.NotEqual("minha senha", read);
    }

    [Fact]
    public void The_explicit_forms_are_plain_aes_cbc_with_pkcs7()
    {
        byte[] key = Encoding.ASCII.GetBytes("0123456789abcdef");
        byte[] iv = Encoding.ASCII.GetBytes("fedcba9876543210");
        byte[] cipher = SimpleEncryptionUtil.encrypt("exactly16chars!!", key, iv);
        // Two blocks of text and padding with no vector in front, because the caller already holds
        // it.
        Assert.Equal(32, cipher.Length);
        Assert.Equal(16, SimpleEncryptionUtil.encrypt("", key, iv).Length);

        using var aes = Aes.Create();
        aes.Key = key;
        // Decrypting with the platform's AES proves the format independently; a round trip through
        // the helper alone could hide a matching mistake on both sides.
        Assert.Equal("exactly16chars!!", Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7)));
        Assert.Equal("exactly16chars!!", SimpleEncryptionUtil.decrypt(cipher, key, iv));
    }

    [Fact]
    public void EncryptedString_holds_the_last_text_set_until_cleared()
    {
        var s = new EncryptedString();
        Assert.Null(s.Get());
        s.Set("primeira");
        s.Set("segunda");
        Assert.Equal("segunda", s.Get());
        // Keeps the text from slipping into logs or messages through string conversion.
        Assert.DoesNotContain("segunda", s.ToString());
        s.Clear();
        Assert.Null(s.Get());
    }
}
