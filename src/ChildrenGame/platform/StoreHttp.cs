using System.Net.Http.Headers;

namespace Playroom.Platform;

/// <summary>
/// Blocking store requests on the caller's thread, under the game's HTTP rules (HTTPS unless loopback or the
/// in-process stand-in, no redirects, the connect time-out), with an overall time-out, a bounded body, and HTTP error
/// statuses raised as errors.
/// </summary>
public static class StoreHttp
{
    public const int MaxBodyBytes = Http.HttpPolicy.MaxStoreBytes;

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
        if (!Http.HttpPolicy.IsAllowed(request.RequestUri!))
        {
            throw new HttpRequestException("The store address must use HTTPS: " + request.RequestUri!.GetLeftPart(UriPartial.Authority));
        }

        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = Http.HttpPolicy.ClientFor(request.RequestUri!).Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            response.EnsureSuccessStatusCode();
            using var stream = response.Content.ReadAsStream(cts.Token);
            var body = Http.HttpPolicy.ReadLimitedAsync(stream, MaxBodyBytes, cts.Token).GetAwaiter().GetResult()
                ?? throw new HttpRequestException("The store reply is larger than " + MaxBodyBytes + " bytes.");
            return new MemoryStream(body, writable: false);
        }
        catch (OperationCanceledException e) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException("No reply from " + request.RequestUri!.GetLeftPart(UriPartial.Authority) + " within " + timeout.TotalSeconds + " s.", e);
        }
    }
}
