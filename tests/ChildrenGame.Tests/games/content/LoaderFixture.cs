using System.Net;
using System.Net.Sockets;
using System.Text;
using Playroom.Games.Content;
using Playroom.Platform;
using Playroom.Platform.Http;
using Playroom.Shell.Registries;
using Playroom.Shell.Settings;
using ContentServer;
using Engine;
using Microsoft.AspNetCore.Builder;

namespace Playroom.Tests.Games.Content;

/// <summary>
/// A started app whose content base address is a real content server on loopback over a temporary folder, with a
/// temporary persistent data folder. Counts the requests that reach the server.
/// </summary>
internal sealed class LoaderFixture : IAsyncDisposable
{
    /// <summary>A path the server answers with 500.</summary>
    public const string BrokenPath = "/ChildrenGame/Broken.txt";

    private readonly string previousData = AppPaths.PersistentDataPath;
    private int requests;

    private LoaderFixture(string root, ContentHost server, GameHarness game)
    {
        Root = root;
        Server = server;
        Game = game;
    }

    public string Root { get; }

    public string ContentRoot => Path.Combine(Root, "content");

    public string DataFolder => Path.Combine(Root, "data");

    public ContentHost Server { get; }

    public GameHarness Game { get; }

    public int Requests => Volatile.Read(ref requests);

    public ChildrenLoadConfig Config => ChildrenGameApp.Instance.loadConfig ?? throw new InvalidOperationException("No content loader.");

    public ChildrenLoadImage Images => ChildrenGameApp.Instance.loadImage ?? throw new InvalidOperationException("No picture loader.");

    public static async Task<LoaderFixture> StartAsync(bool configureBase = true)
    {
        var root = Directory.CreateTempSubdirectory("loaders-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "content", "ChildrenGame", "Image"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        LoaderFixture? fixture = null;
        var server = await ContentHost.StartAsync(Path.Combine(root, "content"), ContentHost.DefaultUrl, null, app => app.Use(async (ctx, next) =>
        {
            Interlocked.Increment(ref fixture!.requests);
            if (ctx.Request.Path == BrokenPath)
            {
                ctx.Response.StatusCode = 500;
                return;
            }

            await next(ctx);
        }));
        var settings = new AppSettings();
        if (configureBase)
        {
            settings[ContentServerHost.BaseUrlSetting] = server.BaseAddress.ToString();
        }

        var game = new GameHarness(settings: settings);
        fixture = new LoaderFixture(root, server, game);
        AppPaths.PersistentDataPath = fixture.DataFolder;
        game.Start();
        game.LogSink.Clear(); // start-up lines of other screens are not what these tests look at
        return fixture;
    }

    public void WriteContent(string relative, string text) => WriteContent(relative, Encoding.UTF8.GetBytes(text));

    public void WriteContent(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(ContentRoot, "ChildrenGame", relative), bytes);

    /// <summary>Steps frames with real pauses until the condition holds; the network works on real time.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000) => Game.Host.StepUntil(condition, maxFrames, realDelayMs: 5);

    /// <summary>Steps a few more frames so that a late second callback or log line would show.</summary>
    public void Settle(int frames = 20) => StepUntil(() => false, frames);

    public async ValueTask DisposeAsync()
    {
        HttpPolicy.ResetLimits();
        AppPaths.PersistentDataPath = previousData;
        Game.Dispose();
        await Server.DisposeAsync();
        Playroom.Tests.Util.TestFolders.Remove(Root);
    }

    /// <summary>A raw loopback server that hands each accepted connection to <paramref name="serve"/>.</summary>
    public static RawServer Raw(Func<TcpClient, Task> serve) => new(serve);

    internal sealed class RawServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();

        public RawServer(Func<TcpClient, Task> serve)
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try
                    {
                        client = await listener.AcceptTcpClientAsync(stop.Token);
                    }
                    catch (Exception)
                    {
                        return;
                    }

                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            try
                            {
                                await serve(client);
                            }
                            catch (Exception)
                            {
                                // The client went away; that is what several cases test.
                            }
                        }
                    });
                }
            });
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public string BaseUrl => "http://127.0.0.1:" + Port + "/";

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            stop.Dispose();
        }
    }
}
