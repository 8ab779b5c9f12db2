/*
 * Pins AESHelper at two levels: the CBC core on raw bytes, against published vectors, and the text
 * form, against fixed Base64 results. The two directions fail differently: Decrypt answers the bad
 * inputs tried here with the empty text, while Encrypt throws.
 */
using System.Security.Cryptography;
using Playroom.Util;

namespace Playroom.Tests.Util;

public class AESHelperTests : OwnProcessTest
{
    private const string Key16 = "0123456789abcdef";

    private const string NistPlaintext =
        "6bc1bee22e409f96e93d7e117393172a" + "ae2d8a571e03ac9c9eb76fac45af8e51" +
        "30c81c46a35ce411e5fbc1191a0a52ef" + "f69f2445df4f9b17ad2b417be66c3710";

    private const string NistIv = "000102030405060708090a0b0c0d0e0f";

    // NIST SP 800-38A F.2.1/F.2.2 (CBC-AES128) and F.2.5/F.2.6 (CBC-AES256).
    [Theory]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c",
        "7649abac8119b246cee98e9b12e9197d" + "5086cb9b507219ee95db113a917678b2" +
        "73bed6b8e3c1743b7116e69e22229516" + "3ff1caa1681fac09120eca307586e1a7")]
    [InlineData("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4",
        "f58c4c04d6e5f1ba779eabfb5f7bfbd6" + "9cfc4e967edb808d679f777bc6702c7d" +
        "39f23369a9d9bacfa530e26304231461" + "b2eb05e2c39be9fcda6c19078c6a9d1b")]
    public void Cbc_core_matches_nist_vectors(string keyHex, string cipherHex)
    {
        var key = Convert.FromHexString(keyHex);
        var iv = Convert.FromHexString(NistIv);
        var plain = Convert.FromHexString(NistPlaintext);

        // The plaintext is four whole 16-byte blocks, so it can go without padding; PKCS#7 would
        // add a fifth block and the result would no longer equal the vector.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(AESHelper.EncryptCbc(key, iv, plain, PaddingMode.None)));
        Assert.Equal(NistPlaintext, Convert.ToHexStringLower(AESHelper.DecryptCbc(key, iv, Convert.FromHexString(cipherHex), PaddingMode.None)));
    }

    // Reference ciphertexts made with an independent AES tool: UTF-8 key text, zero IV, PKCS#7, Base64.
    [Theory]
    [InlineData("hello", Key16, "Z0x+8454yr2c7JwSWCOmOQ==")]
    [InlineData("", Key16, "N3Ii4GGpJMWRzZwn6hY+1A==")]
    [InlineData("0123456789abcdef", Key16, "cnJ+iB7c/QEApxhoeQm1ZbK1BDCaLhZGeh0WxMZ4WIA=")]
    [InlineData("儿童游戏", "中文密钥中文密钥", "qT/dOTgz7e5FJlGvXGbHTA==")]
    [InlineData("{\"a\":1}", "0123456789abcdef0123456789abcdef", "D5vObO2aTn3nJL9MWvHzcN==")]
    public void Text_format_matches_reference_and_round_trips(string plain, string key, string base64)
    {
        // The keys cover the three AES sizes, counted in UTF-8 bytes: 16 ASCII characters, eight
        // Chinese characters of 3 bytes each (24), and 32 ASCII characters.
        Assert.Equal(base64, AESHelper.Encrypt(plain, key));
        Assert.Equal(plain, AESHelper.Decrypt(base64, key));
    }

    [Theory]
    [InlineData("", 24)]
    [InlineData("123456789012345", 24)]
    [InlineData("1234567890123456", 44)]
    [InlineData("12345678901234567", 44)]
    public void Ciphertext_is_the_input_rounded_up_to_whole_blocks_with_a_full_pad_block(string plain, int base64Length)
    {
        // 15 characters plus 1 pad byte make one block, 16 bytes or 24 Base64 characters. 16
        // characters already fill a block, so a whole pad block follows: 32 bytes, 44 characters.
        var cipher = AESHelper.Encrypt(plain, Key16);
        Assert.Equal(base64Length, cipher.Length);
        // With the fixed IV, equal text and key give equal ciphertext.
        Assert.Equal(cipher, AESHelper.Encrypt(plain, Key16));
    }

    [Theory]
    [InlineData("Z0x+8454yr2c7JwSWCOmOQ==", "fedcba9876543210")]
    [InlineData("not base64!", Key16)]
    [InlineData("Z0x+8454yr2c7JwSWCOm", Key16)]
    [InlineData("", Key16)]
    [InlineData("Z0x+8454yr2c7JwSWCOmOQ==", "short")]
    [InlineData("Z0x+8454yr2c7JwSWCOmOQ==", "")]
    public void Decrypt_failures_give_the_empty_text(string cipher, string key)
    {
        // The rows are a wrong key of valid length, text that is not Base64, 15 bytes instead of a
        // whole block, no ciphertext, and two keys of invalid length.
        Assert.Equal(string.Empty, AESHelper.Decrypt(cipher, key));
    }

    [Fact]
    public void Decrypt_of_null_gives_the_empty_text()
    {
        Assert.Equal(string.Empty, AESHelper.Decrypt(null!, Key16));
        Assert.Equal(string.Empty, AESHelper.Decrypt("Z0x+8454yr2c7JwSWCOmOQ==", null!));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("123456789012345")]
    [InlineData("中23456789012345")] // 15 characters but 17 bytes in UTF-8
    [InlineData("12345678901234567")]
    public void Encrypt_refuses_a_key_of_the_wrong_byte_length(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => AESHelper.Encrypt("x", key));
        Assert.Contains("16, 24 or 32 bytes", e.Message, StringComparison.Ordinal);
        // A key quoted in the message would travel wherever the exception is logged.
        Assert.DoesNotContain(key, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Encrypt_without_a_key_names_the_setting()
    {
        var e = Assert.Throws<ArgumentException>(() => AESHelper.Encrypt("x", string.Empty));
        Assert.Contains("AesKey", e.Message, StringComparison.Ordinal);
        // Assert.Throws wants the exact type, so a null key must raise ArgumentException itself;
        // the derived ArgumentNullException would fail here, though it is what null input must
        // raise.
        Assert.Throws<ArgumentException>(() => AESHelper.Encrypt("x", null!));
    }

    [Fact]
    public void Encrypt_without_input_raises()
    {
        Assert.Throws<ArgumentNullException>(() => AESHelper.Encrypt(null!, Key16));
    }
}
