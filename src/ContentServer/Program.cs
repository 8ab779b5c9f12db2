using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace ContentServer;

/// <summary>
/// Standalone content server: <c>--urls http://127.0.0.1:5080 --ContentRoot path</c>
/// (also as <c>--urls=…</c>, <c>/urls …</c> or the environment variables <c>urls</c> and <c>ContentRoot</c>);
/// <c>--StoreClientId id</c> adds the store stand-in's login and profile routes for that client id;
/// <c>--BackOffice true</c> adds the back-office stand-in below "/web", its encrypted post keyed with the AesKey setting
/// (best from the environment or an <c>--AesKeyFile</c>, not the command line).
/// </summary>
public static class Program
{
    public const string DefaultStandaloneUrl = "http://127.0.0.1:5080";

    public static async Task<int> Main(string[] args)
    {
        var config = new ConfigurationBuilder()
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();

        var url = config["urls"] is { Length: > 0 } configured ? configured : DefaultStandaloneUrl;
        var root = config["ContentRoot"] is { Length: > 0 } given
            ? given
            : ContentRootLocator.Find(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        if (root is null)
        {
            await Console.Error.WriteLineAsync(
                "No content root: pass --ContentRoot <path>, or run from inside the repository (a folder with content/ChildrenGame).").ConfigureAwait(false);
            return 1;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Cancel();
        });

        ContentHost host;
        BackOfficeStandIn? backOffice = null;
        try
        {
            // The store stand-in answers beside the content when a client id is given.
            var store = config["StoreClientId"] is { Length: > 0 } id ? new StoreStandIn(id) : null;
            if (string.Equals(config["BackOffice"], "true", StringComparison.OrdinalIgnoreCase))
            {
                // The key from a file (AesKeyFile) keeps it off the command line, where every local user can read it.
                var key = config["AesKey"] is { Length: > 0 } k ? k : config["AesKeyFile"] is { Length: > 0 } f && File.Exists(f) && new FileInfo(f).Length <= 4096 ? File.ReadAllText(f).Trim() : null;
                backOffice = new BackOfficeStandIn(() => key);
            }

            host = await ContentHost.StartAsync(root, url, routes =>
            {
                store?.Map(routes);
                backOffice?.Map(routes);
            }, ct: stop.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or IOException or InvalidOperationException or FormatException)
        {
            await Console.Error.WriteLineAsync("Content server failed to start: " + ex.Message).ConfigureAwait(false);
            return 1;
        }
        catch (OperationCanceledException)
        {
            return 0;
        }

        await using (host.ConfigureAwait(false))
        {
            Console.WriteLine("Content server serving " + host.ContentRoot + " on " + host.BaseAddress);
            if (backOffice != null)
            {
                Console.WriteLine("Back-office stand-in on " + new Uri(host.BaseAddress, BackOfficeStandIn.WebPath));
            }

            Console.WriteLine("Press Ctrl+C to stop.");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or SIGTERM: fall through to the orderly stop.
            }
        }

        return 0;
    }
}
