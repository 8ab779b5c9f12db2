/*
 * Checks StoreHttp.Get, which blocks its caller and reports failure by throwing
 * HttpRequestException. One test covers plain HTTP to a foreign host, the other a reply of exactly
 * MaxStoreBytes and one a single byte longer. Those replies come from Reply, a raw loopback server
 * that accepts one connection on a background task, reads the request head and then sends the
 * body.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Playroom.Platform;
using Playroom.Platform.Http;

namespace Playroom.Tests.Platform.Http;

/// <summary>The store's blocking requests follow the same rules as every other request.</summary>
public sealed class StoreHttpTests : OwnProcessTest
{
    [Fact]
    public void PlainHttpToAnotherHostIsRefusedBeforeAnyConnection()
    {
        var e = Assert.Throws<HttpRequestException>(() => StoreHttp.Get(new Uri("http://store.example.invalid/account"), "MAC x", TimeSpan.FromSeconds(1)));
        // The host name cannot resolve, so the mention of HTTPS is what tells a refusal by policy
        // from a failed lookup.
        Assert.Contains("HTTPS", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HttpPolicy.MaxStoreBytes, true)]
    [InlineData(HttpPolicy.MaxStoreBytes + 1, false)]
    public void AReplyLargerThanTheStoreLimitIsRefused(int size, bool accepted)
    {
        using var server = OneReply(size);
        var address = new Uri($"http://127.0.0.1:{server.Port}/account/profile/v1");
        if (accepted)
        {
            using var body = StoreHttp.Get(address, "MAC x", TimeSpan.FromSeconds(5));
            Assert.Equal(size, body.Length);
        }
        else
        {
            Assert.Throws<HttpRequestException>(() => StoreHttp.Get(address, "MAC x", TimeSpan.FromSeconds(5)));
        }
    }

    private static Reply OneReply(int size) => new(size);

    // A loopback server that answers one request with a body of the given size (no length header, so only reading tells).
    private sealed class Reply : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; the real number is known only after Start,
        /// which the constructor calls.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly Task serving;

        public Reply(int size)
        {
            listener.Start();
            serving = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = new StringBuilder();
                // The head may arrive in several pieces, so reading goes on until the blank line
                // that ends it. A read of zero bytes means the client has closed, and there is
                // nobody to answer.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer);
                    if (n == 0)
                    {
                        return;
                    }

                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                // With no length given, the body ends where the connection ends, which happens
                // when the task finishes and disposes the client.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"));
                try
                {
                    await stream.WriteAsync(new byte[size]);
                }
                catch (IOException)
                {
                    // The client stopped reading at its limit.
                }
            });
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public void Dispose()
        {
            // Stopping the listener makes an accept that is still pending fail, so the wait below
            // ends early when no client ever came. That failure surfaces as an AggregateException
            // and is dropped.
            listener.Stop();
            try
            {
                serving.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
            }
        }
    }
}
