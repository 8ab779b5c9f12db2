/*
 * Checks the MD5 and SHA-1 digests that MD5Sample gives for texts and files against known values.
 * The text cases pin the letter case of each form and the UTF-8 encoding. The file cases write
 * into a temporary folder that belongs to one test instance and goes away in Dispose, and the last
 * ones cover failures and the shared instance.
 */
using Playroom.Util;

namespace Playroom.Tests.Util;

public sealed class MD5SampleTests : OwnProcessTest, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("md5sample-").FullName;

    /// <summary>
    /// The tests leave their files behind, and deleting a folder that is not empty throws unless
    /// the delete is recursive.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    // RFC 1321, appendix A.5, plus a CJK text to pin the UTF-8 encoding.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("儿童游戏", "d156ff168eea6e6a19657e8e8a65dd64")]
    public void Text_md5_in_all_three_forms(string input, string lowerHex)
    {
        // The table holds lower-case digits: two of the forms must match it in upper case and the
        // third as it stands.
        var md5 = MD5Sample.Instance;
        Assert.Equal(lowerHex.ToUpperInvariant(), md5.MD5Encrypt32(input));
        Assert.Equal(lowerHex.ToUpperInvariant(), md5.GetMd5HashTo32(input));
        Assert.Equal(lowerHex, md5.GetLowerMd5HashTo32(input));
    }

    // FIPS 180 examples (empty, "abc", the 448-bit message, one million "a"), plus a CJK text for UTF-8.
    [Theory]
    [InlineData("", "DA39A3EE5E6B4B0D3255BFEF95601890AFD80709")]
    [InlineData("abc", "A9993E364706816ABA3E25717850C26C9CD0D89D")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "84983E441C3BD26EBAAE4AA1F95129E5E54670F1")]
    [InlineData("儿童游戏", "1B9D8010CE9237AAB53E8EB4B06359D50C606DC8")]
    public void Text_sha1_is_40_upper_case_digits(string input, string expected)
    {
        var digest = MD5Sample.Instance.SHA1(input);
        Assert.Equal(expected, digest);
        // SHA-1 gives 20 bytes, two digits each. The pattern fails if a byte below 16 loses its
        // leading zero, such as the 07 and 09 that end the digest of the empty text.
        Assert.Matches("^[0-9A-F]{40}$", digest);
    }

    [Fact]
    public void Sha1_of_a_million_a()
    {
        // One million bytes are exactly 15625 blocks of 64, so the padding needs a block of its
        // own.
        Assert.Equal("34AA973CD4C4DAA4F61EEB2BDBAD27316534016F", MD5Sample.Instance.SHA1(new string('a', 1_000_000)));
    }

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    public void File_md5_covers_the_whole_content(string content, string expected)
    {
        var file = Path.Combine(folder, "f.bin");
        File.WriteAllBytes(file, System.Text.Encoding.ASCII.GetBytes(content));
        Assert.Equal(expected, MD5Sample.Instance.GetMD5HashFromFile(file));
    }

    [Fact]
    public void File_md5_of_a_large_file_matches_the_text_digest()
    {
        // 3145735 bytes, seven more than 3 MiB, so a read in blocks of a power of two ends with a
        // partly filled one.
        var text = new string('x', 3 * 1024 * 1024 + 7);
        var file = Path.Combine(folder, "big.txt");
        // WriteAllText writes UTF-8 without a byte order mark, so the file holds the same bytes
        // that the text digest covers.
        File.WriteAllText(file, text);
        Assert.Equal(MD5Sample.Instance.GetLowerMd5HashTo32(text), MD5Sample.Instance.GetMD5HashFromFile(file));
    }

    [Fact]
    public void File_md5_failures_carry_the_prefix_and_the_cause()
    {
        var missing = Path.Combine(folder, "missing.bin");
        // ThrowsAny accepts derived types, so the outer type stays open. What is pinned is the
        // prefix at the start, the original exception as the inner one, and its message at the
        // end.
        var e = Assert.ThrowsAny<Exception>(() => MD5Sample.Instance.GetMD5HashFromFile(missing));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", e.Message, StringComparison.Ordinal);
        Assert.IsType<FileNotFoundException>(e.InnerException);
        Assert.EndsWith(e.InnerException!.Message, e.Message, StringComparison.Ordinal);

        // A folder exists but cannot be read as a file; only the prefix is checked for this cause.
        var onFolder = Assert.ThrowsAny<Exception>(() => MD5Sample.Instance.GetMD5HashFromFile(folder));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", onFolder.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Instance_is_one_object()
    {
        Assert.Same(MD5Sample.Instance, MD5Sample.Instance);
    }
}
