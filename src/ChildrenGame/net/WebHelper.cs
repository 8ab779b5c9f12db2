using System.Text;

namespace Playroom.Net;

/// <summary>Reading of HTTP response bodies.</summary>
public static class WebHelper
{
    /// <summary>
    /// The body of <paramref name="rsp"/> decoded with <paramref name="encoding"/>, every NUL character dropped. The
    /// response is released afterwards, also when reading fails; the failure then reaches the caller.
    /// </summary>
    public static string GetResponseAsString(HttpResponseMessage rsp, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(rsp);
        ArgumentNullException.ThrowIfNull(encoding);
        using (rsp)
        {
            using var stream = rsp.Content.ReadAsStream();
            using var reader = new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: false);
            var text = new StringBuilder();
            int c;
            while ((c = reader.Read()) != -1)
            {
                if (c != '\0')
                {
                    text.Append((char)c);
                }
            }

            return text.ToString();
        }
    }
}
