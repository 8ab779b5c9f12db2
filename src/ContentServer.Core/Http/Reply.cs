using System.Text;

namespace ContentServer;

/// <summary>What a route answers; the in-process handler and the Kestrel host each turn it into their own response.</summary>
public abstract class Reply
{
    private protected Reply(int status, string? contentType)
    {
        Status = status;
        ContentType = contentType;
    }

    public int Status { get; }

    public string? ContentType { get; }

    /// <summary>Extra response headers (name, value).</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = [];

    /// <summary>A text body, sent as UTF-8 with its length.</summary>
    public static Reply Text(string body, string contentType, int status = 200) => new TextReply(status, contentType, body);

    /// <summary>A status with an empty body.</summary>
    public static Reply Empty(int status) => new TextReply(status, null, string.Empty);

    public static Reply NotFound() => Empty(404);

    /// <summary>
    /// A file with its validators: HEAD gets the headers only, a matching If-None-Match (or, without one, an
    /// If-Modified-Since not older than the file) gets 304. The reply owns <paramref name="file"/>.
    /// </summary>
    public static Reply File(FileStream file, string contentType, DateTimeOffset lastModified, string entityTag)
        => new FileReply(file, contentType, lastModified, entityTag);

    /// <summary>A body of unknown length written by <paramref name="write"/> (sent chunked).</summary>
    public static Reply Streamed(string contentType, Func<Stream, CancellationToken, Task> write) => new StreamedReply(contentType, write);

    /// <summary>No answer at all: the connection is dropped (a server that never replies, once the client gave up).</summary>
    public static Reply None() => new NoReply();

    internal sealed class TextReply(int status, string? contentType, string body) : Reply(status, contentType)
    {
        public string Body { get; } = body;

        public byte[] Bytes() => Encoding.UTF8.GetBytes(Body);
    }

    internal sealed class FileReply(FileStream file, string contentType, DateTimeOffset lastModified, string entityTag)
        : Reply(200, contentType)
    {
        public FileStream Content { get; } = file;

        public DateTimeOffset LastModified { get; } = lastModified;

        public string EntityTag { get; } = entityTag;

        /// <summary>True when the client's validators show it already holds this version.</summary>
        public bool NotModified(ServerRequest request)
        {
            var match = request.Headers("If-None-Match");
            if (match.Count > 0)
            {
                foreach (var header in match)
                {
                    foreach (var part in header.Split(','))
                    {
                        var tag = part.Trim();
                        if (tag == "*" || Weakless(tag) == EntityTag)
                        {
                            return true;
                        }
                    }
                }

                return false;
            }

            return request.Header("If-Modified-Since") is { } since
                && DateTimeOffset.TryParseExact(since, "r", System.Globalization.CultureInfo.InvariantCulture,
                    System.Globalization.DateTimeStyles.AssumeUniversal, out var date)
                && LastModified <= date;
        }

        private static string Weakless(string tag) => tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;
    }

    internal sealed class StreamedReply(string contentType, Func<Stream, CancellationToken, Task> write) : Reply(200, contentType)
    {
        public Func<Stream, CancellationToken, Task> Write { get; } = write;
    }

    internal sealed class NoReply() : Reply(0, null);
}
