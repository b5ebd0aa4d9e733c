using System.Security.Cryptography;
using System.Text;

namespace Vexa.Tests;

[Collection(VexaStatics.Name)]
public class CryptoTests
{
    // Made with the OpenSSL command line from the test key material (password 11100011100011100011,
    // salt 000111000111000111, iv 0011100011100011):
    //   KEY=$(openssl kdf -keylen 32 -kdfopt digest:SHA1 -kdfopt pass:11100011100011100011 \
    //         -kdfopt salt:000111000111000111 -kdfopt iter:1000 PBKDF2 | tr -d ':')
    //   IV=$(printf 0011100011100011 | xxd -p)
    //   printf '%s' '{"enableMusic":true,"mode":true}' | openssl enc -aes-256-cbc -K $KEY -iv $IV -nopad | base64 -w0
    //   { printf '{"isAccepted":17}'; head -c 15 /dev/zero; } | openssl enc -aes-256-cbc -K $KEY -iv $IV -nopad | base64 -w0
    //   { printf 'Tunara ♪ é'; head -c 3 /dev/zero; } | openssl enc -aes-256-cbc -K $KEY -iv $IV -nopad | base64 -w0
    [Theory]
    [InlineData("{\"enableMusic\":true,\"mode\":true}", "6qYpug6hIO8GjqkaXF5/Q3Ii+Jdo6NwvCXHqS61T+to=")] // 32 bytes: no fill block
    [InlineData("{\"isAccepted\":17}", "X/LeqTv4b8UD77DK/FEGGva/eSwtD6qdObRkon1Ow2g=")]                  // 17 bytes: 15 zeros
    [InlineData("Tunara ♪ é", "zq/q8B5i27IbgyLZtczCzA==")]                                             // 13 UTF-8 bytes
    [InlineData("", "")]
    public void Encrypt_matches_openssl_and_Decrypt_gives_the_text_back(string plain, string cipher)
    {
        using var w = new VexaWorld();
        Assert.Equal(cipher, Cryptography.Encrypt(plain));
        Assert.Equal(plain, Cryptography.Decrypt(cipher));
    }

    [Fact]
    public void Trailing_nul_characters_are_lost_on_the_way_back()
    {
        using var w = new VexaWorld();
        Assert.Equal("abc", Cryptography.Decrypt(Cryptography.Encrypt("abc\0\0")));
    }

    // Same 17-byte input under the passwords release-password-0001 and mot-de-passe-été-♪ (taken as UTF-8):
    //   openssl kdf -keylen 32 -kdfopt digest:SHA1 -kdfopt pass:PASSWORD -kdfopt salt:000111000111000111 -kdfopt iter:1000 PBKDF2
    [Theory]
    [InlineData("release-password-0001", "ygE4qeCGQ//84lus6b5UiN8sOSzWO2WjfkJ1pAUgERg=")]
    [InlineData("mot-de-passe-été-♪", "CkM4ybAzI4zYFtTNB2iojMr+CS+xFeBx/2D4wkGt8R0=")]
    public void The_environment_overrides_the_configured_password(string password, string cipher)
    {
        using var w = new VexaWorld();
        Environment.SetEnvironmentVariable(Device.PasswordVariable, password);
        try
        {
            Assert.Equal(cipher, Cryptography.Encrypt("{\"isAccepted\":17}"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Device.PasswordVariable, null);
        }
    }

    [Theory]
    [InlineData(nameof(Device.passwordHash), "11100011100011100012")]
    [InlineData(nameof(Device.saltKey), "000111000111000112")]
    [InlineData(nameof(Device.viKey), "0011100011100012")]
    public void Another_key_gives_garbage_rather_than_an_error(string field, string value)
    {
        using var w = new VexaWorld();
        const string text = "{\"enableMusic\":true,\"enableSound\":false}";
        var cipher = Cryptography.Encrypt(text);
        typeof(Device).GetField(field)!.SetValue(w.Device, value);
        var back = Cryptography.Decrypt(cipher);
        Assert.NotEqual(text, back);
    }

    [Theory]
    [InlineData("not base64!", typeof(FormatException))]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhM=", typeof(CryptographicException))] // 20 bytes: not whole blocks
    public void Decrypt_rejects_bad_cipher_text(string cipher, Type fault)
    {
        using var w = new VexaWorld();
        Assert.IsAssignableFrom(fault, Record.Exception(() => Cryptography.Decrypt(cipher)));
        Assert.Throws<ArgumentNullException>(() => Cryptography.Decrypt(null!));
    }

    [Theory]
    [InlineData("short", "0011100011100011")]
    [InlineData("000111000111000111", "0011100011")]
    public void Key_material_of_the_wrong_size_fails_without_showing_it(string salt, string iv)
    {
        using var w = new VexaWorld(d =>
        {
            d.saltKey = salt;
            d.viKey = iv;
        });
        var e = Assert.Throws<CryptographicException>(() => Cryptography.Encrypt("x"));
        Assert.DoesNotContain(salt, e.Message);
        Assert.DoesNotContain(iv, e.Message);
    }

    // RFC 6070, the PBKDF2-HMAC-SHA1 test vectors (the 16777216-iteration one left out for time).
    [Theory]
    [InlineData("password", "salt", 1, "0c60c80f961f0e71f3a9b524af6012062fe037a6")]
    [InlineData("password", "salt", 2, "ea6c014dc72d6f8ccd1ed92ace1d41f0d8de8957")]
    [InlineData("password", "salt", 4096, "4b007901b765489abead49d926f721d065a429c1")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, "3d2eec4fe41c849b80c8d83662c0e44a8b291a964cf2f07038")]
    [InlineData("pass\0word", "sa\0lt", 4096, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void Key_derivation_matches_rfc_6070(string password, string salt, int iterations, string hex)
    {
        var key = Cryptography.DeriveKey(Encoding.UTF8.GetBytes(password), Encoding.ASCII.GetBytes(salt), iterations, hex.Length / 2);
        Assert.Equal(hex, Convert.ToHexStringLower(key));
    }
}
