/*
 * Starts the server program as a child process, opens raw TCP connections in several states, sends
 * SIGTERM and expects a prompt exit with code 0. The listening address is learnt from the
 * program's standard output, so nothing can connect until that line has arrived. Raw sockets are
 * used because the test needs a half-sent request and connections that stay open. Dispose closes
 * the sockets, kills a server that is still running and then removes the content folder.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace ContentServer.Tests;

/// <summary>The standalone program as an operator runs it: its own process, stopped by the service manager's SIGTERM.</summary>
public sealed class StandaloneProgramTests : IDisposable
{
    // Generous: the stop is bounded by the server's shutdown time-out; this only tells "stops" from "hangs on".
    private static readonly TimeSpan ExitCeiling = TimeSpan.FromSeconds(15);

    private readonly string folder = Directory.CreateTempSubdirectory("standalone-").FullName;
    private readonly List<TcpClient> clients = [];
    /// <summary>
    /// Null until the process starts, so Dispose also works when a test fails before that.
    /// </summary>
    private Process? server;

    public void Dispose()
    {
        foreach (var c in clients)
        {
            c.Dispose();
        }

        if (server is { HasExited: false })
        {
            server.Kill(entireProcessTree: true);
            // Gives the killed process up to 5 seconds to go before the folder it serves is
            // deleted.
            server.WaitForExit(5000);
        }

        server?.Dispose();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task SIGTERM_stops_the_server_while_clients_hold_connections_open()
    {
        Directory.CreateDirectory(Path.Combine(folder, "ChildrenGame"));
        File.WriteAllText(Path.Combine(folder, "ChildrenGame", "A.txt"), "[1]");
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Port 0 lets the system pick a free port, so the real one has to be read from the output.
        // The back-office switch brings in the hold route used below.
        var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"),
            "--urls", "http://127.0.0.1:0", "--ContentRoot", folder, "--BackOffice", "true"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        server = Process.Start(psi)!;
        server.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream, not an empty line.
            if (e.Data == null)
            {
                return;
            }

            output.Enqueue(e.Data);
            const string serving = "Content server serving ";
            if (e.Data.StartsWith(serving, StringComparison.Ordinal))
            {
                address.TrySetResult(new Uri(e.Data[(e.Data.LastIndexOf(" on ", StringComparison.Ordinal) + 4)..]));
            }
        };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) { output.Enqueue(e.Data); } };
        // Reading begins after the callbacks are attached, so no line is missed. Both pipes are
        // drained, since a full one would block the child.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var baseAddress = await address.Task.WaitAsync(TimeSpan.FromSeconds(60));

        // A kept-alive connection after a whole exchange, a request whose head is half sent, and a request the server
        // holds unanswered (the back-office stand-in's hold route): each of them used to keep the process alive.
        var idle = await ConnectAsync(baseAddress);
        await SendAsync(idle, "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\n\r\n");
        Assert.EndsWith("[1]", await ReadUntilAsync(idle, "[1]"), StringComparison.Ordinal);
        var halfSent = await ConnectAsync(baseAddress);
        // No blank line ends this head, so the server keeps waiting for the rest of it.
        await SendAsync(halfSent, "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\nX-Slow: ");
        var held = await ConnectAsync(baseAddress);
        await SendAsync(held, "GET " + BackOfficeStandIn.HoldPath + " HTTP/1.1\r\nHost: x\r\n\r\n");
        // A later exchange on a fresh connection is answered, so the server has read the others by now.
        var probe = await ConnectAsync(baseAddress);
        await SendAsync(probe, "GET /ChildrenGame/A.txt HTTP/1.1\r\nHost: x\r\n\r\n");
        await ReadUntilAsync(probe, "[1]");

        // 15 is SIGTERM and 0 means the signal was sent. Process.Kill would end the process
        // outright and skip the orderly stop under test.
        Assert.Equal(0, Kill(server.Id, 15));

        var exited = await Task.Run(() => server.WaitForExit(ExitCeiling));
        Assert.True(exited, "still running " + ExitCeiling.TotalSeconds + " s after SIGTERM:\n" + string.Join('\n', output));
        // Zero shows that the program returned normally; a process ended by the signal itself
        // would report 143 (128 + 15).
        Assert.Equal(0, server.ExitCode);
    }

    private async Task<TcpClient> ConnectAsync(Uri address)
    {
        var client = new TcpClient();
        // Listed before connecting, so Dispose closes it even when the connection fails.
        clients.Add(client);
        await client.ConnectAsync(address.Host, address.Port);
        return client;
    }

    private static async Task SendAsync(TcpClient client, string text)
        => await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(text));

    private static async Task<string> ReadUntilAsync(TcpClient client, string end)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!seen.ToString().EndsWith(end, StringComparison.Ordinal))
        {
            var n = await client.GetStream().ReadAsync(buffer, guard.Token);
            // A read of 0 bytes means the server closed the connection before the expected end
            // came.
            Assert.NotEqual(0, n);
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        return seen.ToString();
    }

    /// <summary>
    /// Binds the C library's kill, so the test needs a Unix-like system.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
