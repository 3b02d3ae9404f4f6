/*
 * Encrypts one password with AES-GCM, stores it in the config folder, reads it back and removes
 * it. Save and Load share two files: the 32-byte key, and the nonce, tag and ciphertext joined in
 * that order, so a change to the layout in Save must be matched by the slicing in Load. The key is
 * made by the first Save that finds no usable one and reused afterwards. File, permission and
 * crypto failures are logged instead of thrown.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Vantor;

/// <summary>
/// The kept login's password: enciphered with a random per-install key, both in user-only files
/// of the config folder. The settings store never sees it.
/// </summary>
public static class KeptLogin
{
    public const string KeyFile = "login.key";
    public const string PasswordFile = "login.pass";
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private static string Folder => EngineHost.Current.Folders.ConfigPath;
    public static string KeyPath => Path.Combine(Folder, KeyFile);
    public static string PasswordPath => Path.Combine(Folder, PasswordFile);

    public static void Save(string password)
    {
        try
        {
            StoredFiles.CreateUserFolder(Folder);
            // A new key makes an older password file undecipherable, which does no harm here
            // because this call replaces that file too.
            byte[] key = ReadKey() ?? NewKey();
            // The key is reused between saves, and GCM must not meet the same nonce twice under
            // one key, so each save draws a new one.
            byte[] nonce = RandomNumberGenerator.GetBytes(NonceSize);
            byte[] plain = Encoding.UTF8.GetBytes(password ?? "");
            byte[] cipher = new byte[plain.Length];
            byte[] tag = new byte[TagSize];
            using (var aes = new AesGcm(key, TagSize)) aes.Encrypt(nonce, plain, cipher, tag);
            AtomicFile.WriteAllBytes(PasswordPath, [.. nonce, .. tag, .. cipher]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            DebugablePrimitive.error("could not keep the login: " + e.Message, nameof(KeptLogin));
        }
    }

    /// <summary>The kept password; null when none is kept or it cannot be read.</summary>
    public static string? Load()
    {
        try
        {
            if (!File.Exists(PasswordPath) || ReadKey() is not { } key) return null;
            byte[] all = File.ReadAllBytes(PasswordPath);
            // Exactly 28 bytes, nonce plus tag, is a kept empty password and loads as "", not
            // null.
            if (all.Length < NonceSize + TagSize) return null;
            byte[] plain = new byte[all.Length - NonceSize - TagSize];
            // Decrypt throws a CryptographicException when the tag does not fit the key and data;
            // the catch below turns that into null.
            using (var aes = new AesGcm(key, TagSize))
                aes.Decrypt(all.AsSpan(0, NonceSize), all.AsSpan(NonceSize + TagSize), all.AsSpan(NonceSize, TagSize), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            DebugablePrimitive.error("the kept login could not be read: " + e.Message, nameof(KeptLogin));
            return null;
        }
    }

    public static void Delete()
    {
        // Each file has its own try, so failing on the password file still lets the key be
        // removed.
        foreach (var path in new[] { PasswordPath, KeyPath })
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugablePrimitive.error("could not drop the kept login: " + e.Message, nameof(KeptLogin));
            }
        }
    }

    private static byte[]? ReadKey()
    {
        if (!File.Exists(KeyPath)) return null;
        byte[] key = File.ReadAllBytes(KeyPath);
        return key.Length == 32 ? key : null;
    }

    private static byte[] NewKey()
    {
        byte[] key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.WriteAllBytes(KeyPath, key);
        return key;
    }
}
