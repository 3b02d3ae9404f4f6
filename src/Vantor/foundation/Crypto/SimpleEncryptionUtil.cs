using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

/// <summary>
/// Enciphers texts that stay in memory (AES-128-CBC, PKCS #7). The key is drawn at random
/// once per process and every text gets a fresh IV, so no key is built in and two encryptions
/// of one text differ. The enciphered form is a JSON string of the Base64 of IV and cipher.
/// </summary>
public static class SimpleEncryptionUtil
{
    private const int BlockSize = 16;

    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(16);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Encrypt(string? text)
    {
        byte[] iv = RandomNumberGenerator.GetBytes(BlockSize);
        byte[] cipher = encrypt(text ?? "", Key, iv);
        byte[] payload = new byte[iv.Length + cipher.Length];
        iv.CopyTo(payload, 0);
        cipher.CopyTo(payload, iv.Length);
        return JsonSerializer.Serialize(payload);
    }

    /// <summary>The text back; a form that was not made by <see cref="Encrypt"/> in this process throws <see cref="CryptographicException"/>.</summary>
    public static string Decrypt(string encrypted)
    {
        byte[]? payload;
        try { payload = JsonSerializer.Deserialize<byte[]>(encrypted); }
        catch (JsonException e) { throw new CryptographicException("Not an enciphered text", e); }
        if (payload is null || payload.Length < 2 * BlockSize || payload.Length % BlockSize != 0)
            throw new CryptographicException("Not an enciphered text");
        return decrypt(payload[BlockSize..], Key, payload[..BlockSize]);
    }

    public static byte[] encrypt(string text, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(Utf8NoBom.GetBytes(text), iv, PaddingMode.PKCS7);
    }

    public static string decrypt(byte[] cipher, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] plain = aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        var span = plain.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        try { return Utf8NoBom.GetString(span); }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }
}

/// <summary>Holds a text only in enciphered form (the remembered password).</summary>
public sealed class EncryptedString
{
    private string encrypted = "";

    public void Set(string? text) => encrypted = SimpleEncryptionUtil.Encrypt(text);

    /// <summary>The text held, or null when nothing was set.</summary>
    public string? Get() => encrypted.Length == 0 ? null : SimpleEncryptionUtil.Decrypt(encrypted);

    /// <summary>Forgets the text (logout).</summary>
    public void Clear() => encrypted = "";

    public override string ToString() => "EncryptedString";
}
