using System.Security.Cryptography;
using System.Text;

namespace Playroom.Util;

/// <summary>
/// The AES text format shared with the servers: UTF-8 plaintext, AES-CBC with PKCS#7 padding, a key made of the
/// UTF-8 bytes of the key text (16, 24 or 32 bytes), an all-zero initialisation vector, standard Base64 ciphertext.
/// </summary>
public static class AESHelper
{
    private const int BlockBytes = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Encrypts <paramref name="toEncrypt"/> into Base64 ciphertext.</summary>
    /// <exception cref="ArgumentNullException">No text to encrypt.</exception>
    /// <exception cref="ArgumentException">No key text, or a key that is not 16, 24 or 32 bytes in UTF-8.</exception>
    public static string Encrypt(string toEncrypt, string key)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        var keyBytes = KeyBytes(key);
        var cipher = EncryptCbc(keyBytes, new byte[BlockBytes], Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Decrypts Base64 ciphertext; "" when anything fails (a failure and an empty plaintext look alike).</summary>
    public static string Decrypt(string toDecrypt, string key)
    {
        try
        {
            var keyBytes = KeyBytes(key);
            var cipher = Convert.FromBase64String(toDecrypt);
            var plain = DecryptCbc(keyBytes, new byte[BlockBytes], cipher, PaddingMode.PKCS7);

            // The servers encrypt UTF-8 text; bytes that are not UTF-8 mean a wrong key that happened to pass the padding check.
            return StrictUtf8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return string.Empty;
        }
    }

    internal static byte[] EncryptCbc(byte[] key, byte[] iv, byte[] plaintext, PaddingMode padding)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plaintext, iv, padding);
    }

    internal static byte[] DecryptCbc(byte[] key, byte[] iv, byte[] ciphertext, PaddingMode padding)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(ciphertext, iv, padding);
    }

    private static byte[] KeyBytes(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("No AES key is set; encrypted posts need the AesKey setting.", nameof(key));
        }

        var bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException("The AES key must be 16, 24 or 32 bytes in UTF-8, not " + bytes.Length + ".", nameof(key));
        }

        return bytes;
    }
}
