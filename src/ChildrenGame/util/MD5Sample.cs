using System.Security.Cryptography;
using System.Text;
using Engine.Hosting;

namespace Playroom.Util;

/// <summary>Hexadecimal MD5 and SHA-1 digests of texts and files, in the forms the servers expect.</summary>
public sealed class MD5Sample
{
    private MD5Sample()
    {
    }

    public static MD5Sample Instance => HostServices.Current.Get(() => new MD5Sample());

    /// <summary>Upper-case hex of the MD5 of the UTF-8 text, first 32 characters.</summary>
    public string MD5Encrypt32(string input)
    {
        var hex = DashedHexWithoutDashes(MD5.HashData(Encoding.UTF8.GetBytes(input)));
        return hex[..32];
    }

    /// <summary>Upper-case hex of the MD5 of the UTF-8 text.</summary>
    public string GetMd5HashTo32(string input) => FormatBytes(MD5.HashData(Encoding.UTF8.GetBytes(input)), "X2");

    /// <summary>Lower-case hex of the MD5 of the UTF-8 text.</summary>
    public string GetLowerMd5HashTo32(string input) => FormatBytes(MD5.HashData(Encoding.UTF8.GetBytes(input)), "x2");

    /// <summary>Upper-case hex of the SHA-1 of the UTF-8 text, 40 characters.</summary>
    public string SHA1(string text) =>
        DashedHexWithoutDashes(System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Lower-case hex of the MD5 of the file's content.</summary>
    /// <exception cref="IOException">Any failure to open or read the file; the message names the cause.</exception>
    public string GetMD5HashFromFile(string fileName)
    {
        try
        {
            // Read access is all a digest needs; asking for write access would refuse read-only files.
            using var file = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
            return FormatBytes(MD5.HashData(file), "x2");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    private static string DashedHexWithoutDashes(byte[] bytes) => BitConverter.ToString(bytes).Replace("-", string.Empty, StringComparison.Ordinal);

    private static string FormatBytes(byte[] bytes, string format)
    {
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (var b in bytes)
        {
            sb.Append(b.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }
}
