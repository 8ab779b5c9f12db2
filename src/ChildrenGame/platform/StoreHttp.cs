using System.Net.Http.Headers;

namespace ChildrenGame.Platform;

/// <summary>
/// Blocking store requests on the caller's thread: no redirects, a 5 s connect time-out, an overall time-out,
/// a bounded body, and HTTP error statuses raised as errors.
/// </summary>
public static class StoreHttp
{
    public const int MaxBodyBytes = 1 << 20;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    /// <summary>GET <paramref name="address"/> with an "Authorization" header; the returned stream holds the whole body.</summary>
    /// <exception cref="HttpRequestException">Connection failure or an HTTP error status.</exception>
    /// <exception cref="TimeoutException">No complete reply within <paramref name="timeout"/>.</exception>
    public static Stream Get(Uri address, string authorization, TimeSpan timeout)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.TryAddWithoutValidation("Authorization", authorization);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return Send(request, timeout);
    }

    /// <summary>POST a form; the returned stream holds the whole body.</summary>
    public static Stream PostForm(Uri address, IEnumerable<KeyValuePair<string, string>> form, TimeSpan timeout)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(form) };
        return Send(request, timeout);
    }

    private static Stream Send(HttpRequestMessage request, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = Client.Send(request, HttpCompletionOption.ResponseContentRead, cts.Token);
            response.EnsureSuccessStatusCode();
            var body = new MemoryStream();
            response.Content.ReadAsStream(cts.Token).CopyTo(body);
            body.Position = 0;
            return body;
        }
        catch (OperationCanceledException e) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException("No reply from " + request.RequestUri!.GetLeftPart(UriPartial.Authority) + " within " + timeout.TotalSeconds + " s.", e);
        }
    }
}
