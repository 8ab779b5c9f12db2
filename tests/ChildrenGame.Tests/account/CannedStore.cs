/*
 * Gives the account tests two kinds of loopback endpoint. One answers the profile address with
 * whatever its reply function returns, after noting the target and Authorization header it was
 * sent; the other accepts TCP connections and sends nothing, so a client runs into its time-out.
 * Both are started before the test gets hold of them, so BaseAddress can go straight into the
 * settings, and both must be disposed to release their sockets.
 */
using System.Net;
using System.Net.Sockets;
using ContentServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Playroom.Tests.Account;

/// <summary>A loopback server whose profile address answers with a fixed status and body, recording each request.</summary>
internal sealed class CannedStore : IAsyncDisposable
{
    private readonly ContentHost host;
    private readonly string folder;

    private CannedStore(ContentHost host, string folder, Func<(int Status, string Body)> reply)
    {
        this.host = host;
        this.folder = folder;
        Reply = reply;
    }

    public Uri BaseAddress => host.BaseAddress;

    /// <summary>
    /// Called anew for each request, so a test can swap the answer between two calls without
    /// starting another server.
    /// </summary>
    public Func<(int Status, string Body)> Reply { get; set; }

    public List<(string Target, string? Authorization)> Requests { get; } = [];

    public static async Task<CannedStore> StartAsync(int status, string body)
    {
        var folder = Directory.CreateTempSubdirectory("canned-store-").FullName;
        // The handler needs the store and the store needs the running host, so the handler
        // captures this variable, which is filled only after the host has started. No request may
        // be sent before StartAsync has returned.
        CannedStore? self = null;
        var host = await ContentHost.StartAsync(folder, ContentHost.DefaultUrl, null, app =>
            app.MapGet("/account/profile/v1", (HttpContext ctx) =>
            {
                // Requests can be handled on several threads at once, and List does not allow
                // concurrent adds.
                lock (self!.Requests)
                {
                    self.Requests.Add((ctx.Request.Path + ctx.Request.QueryString, ctx.Request.Headers.Authorization.FirstOrDefault()));
                }

                var (s, b) = self.Reply();
                return Results.Text(b, "application/json; charset=utf-8", null, s);
            }));
        self = new CannedStore(host, folder, () => (status, body));
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        // The host was started on this folder, so it is shut down before the folder is deleted.
        await host.DisposeAsync();
        Directory.Delete(folder, true);
    }
}

/// <summary>Accepts connections and never answers.</summary>
internal sealed class SilentServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseAddress reads the chosen one back from the
    /// listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Accepted clients are kept so that their connections stay open: the caller has to wait
    /// instead of seeing the connection close.
    /// </summary>
    private readonly List<TcpClient> held = [];
    private readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var c = await listener.AcceptTcpClientAsync(stop.Token);
                    lock (held)
                    {
                        held.Add(c);
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
            catch (SocketException)
            {
            }
        });
    }

    public Uri BaseAddress => new("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/");

    public void Dispose()
    {
        // Cancelling or stopping makes a pending accept throw, which ends the loop through one of
        // its empty catch blocks.
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            held.ForEach(c => c.Dispose());
        }

        stop.Dispose();
    }
}
