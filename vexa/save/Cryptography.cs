using System.Security.Cryptography;
using System.Text;

namespace Vexa;

/// <summary>
/// Encryption of document text: AES-256-CBC with zero fill, a key from PBKDF2-HMAC-SHA1 (1000
/// iterations) over the key material of <see cref="Device"/>, Base64 out. The key is derived afresh at
/// every call, so a change of the key material takes effect at once. Error messages never carry key material.
/// </summary>
public sealed class Cryptography
{
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int BlockBytes = 16;

    /// <summary>The Base64 cipher text of a text's UTF-8 bytes, zero-filled to whole blocks; empty for empty.</summary>
    public static string Encrypt(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var plain = Encoding.UTF8.GetBytes(input);
        if (plain.Length == 0)
            return "";
        using var aes = Cipher();
        return Convert.ToBase64String(aes.EncryptCbc(plain, IvBytes(), PaddingMode.Zeros));
    }

    /// <summary>
    /// The text of a Base64 cipher text, with the trailing U+0000 fill removed. A wrong key does not
    /// fail here: it gives garbage text. Bad Base64 or a length that is not whole blocks throws.
    /// </summary>
    public static string Decrypt(string encryptedText)
    {
        ArgumentNullException.ThrowIfNull(encryptedText);
        var cipher = Convert.FromBase64String(encryptedText);
        if (cipher.Length == 0)
            return "";
        if (cipher.Length % BlockBytes != 0)
            throw new CryptographicException($"the cipher text is {cipher.Length} bytes long, not a whole number of {BlockBytes}-byte blocks");
        using var aes = Cipher();
        var plain = aes.DecryptCbc(cipher, IvBytes(), PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    /// <summary>PBKDF2 with HMAC-SHA1.</summary>
    internal static byte[] DeriveKey(byte[] password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, length);

    private static Aes Cipher()
    {
        var device = Device.Require();
        var salt = Encoding.ASCII.GetBytes(device.Salt);
        if (salt.Length < 8)
            throw new CryptographicException($"the save salt (Device.json saltKey or {Device.SaltVariable}) must have at least 8 characters");
        var aes = Aes.Create();
        aes.Key = DeriveKey(Encoding.UTF8.GetBytes(device.Password), salt, Iterations, KeyBytes);
        return aes;
    }

    private static byte[] IvBytes()
    {
        var iv = Encoding.ASCII.GetBytes(Device.Require().InitVector);
        if (iv.Length != BlockBytes)
            throw new CryptographicException($"the save initialisation vector (Device.json viKey or {Device.IvVariable}) must have exactly {BlockBytes} characters");
        return iv;
    }
}
