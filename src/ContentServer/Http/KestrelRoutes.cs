/*
 * Serves a Routes table through ASP.NET Core. Map registers an endpoint per route; on each request
 * Adapt turns the HttpContext into the ServerRequest the handler takes, and ExecuteAsync writes
 * out the Reply it returns. The table is read once, so routes added to it after Map are not
 * served.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace ContentServer;

/// <summary>
/// A route table as ASP.NET Core endpoints. Handlers are bound straight to the request: mapped as plain delegates,
/// each would go through the delegate-binding factory, which compiles expression trees on the first request.
/// </summary>
internal static class KestrelRoutes
{
    public static void Map(WebApplication app, Routes routes)
    {
        if (routes.Observe is { } observe)
        {
            app.Use(async (HttpContext ctx, RequestDelegate next) =>
            {
                // The observer gets its own ServerRequest, without a route value but over the same
                // body stream: reading the body here would take it from the handler.
                observe(Adapt(ctx));
                await next(ctx).ConfigureAwait(false);
            });
        }

        foreach (var route in routes.All)
        {
            var handler = route.Handler;
            var hasValue = route.HasValue;
            var pattern = route.Pattern;
            app.MapMethods(pattern, route.Methods, async ctx =>
            {
                var request = Adapt(ctx);
                if (hasValue)
                {
                    // Taken by position, not by name, so a pattern should hold one parameter:
                    // "/a/{x}" requested as "/a/b" gives "b".
                    request.RouteValue = ctx.Request.RouteValues.Values.FirstOrDefault() as string ?? string.Empty;
                }

                await ExecuteAsync(ctx, await handler(request).ConfigureAwait(false)).ConfigureAwait(false);
            });
        }
    }

    private static ServerRequest Adapt(HttpContext ctx)
    {
        var request = ctx.Request;
        var headers = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers)
        {
            // Repeated headers stay separate values, so a handler can tell one from two.
            headers[name] = [.. values.Select(v => v ?? string.Empty)];
        }

        // The target as the client sent it, before decoding; StoreStandIn computes its MAC over
        // this text, so a re-escaped path could fail to verify.
        var raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? (request.PathBase + request.Path + request.QueryString).ToString();
        return new ServerRequest(request.Method, raw, request.Path.Value ?? "/", request.QueryString.Value ?? string.Empty,
            headers, request.Body, ctx.RequestAborted, request.IsHttps);
    }

    private static async Task ExecuteAsync(HttpContext ctx, Reply reply)
    {
        // Headers go first, because they can no longer change once the body has started.
        foreach (var (name, value) in reply.Headers)
        {
            ctx.Response.Headers.Append(name, value);
        }

        switch (reply)
        {
            case Reply.TextReply text when text.ContentType != null:
                await Results.Text(text.Body, text.ContentType, Encoding.UTF8, text.Status).ExecuteAsync(ctx).ConfigureAwait(false);
                break;
            // Without a content type only the status is sent; any body text is dropped.
            case Reply.TextReply text:
                await Results.StatusCode(text.Status).ExecuteAsync(ctx).ConfigureAwait(false);
                break;
            case Reply.FileReply file:
                // The tag must already be quoted, or Parse throws. Given tag and date, the result
                // answers a matching If-None-Match with 304.
                await Results.Stream(file.Content, file.ContentType, lastModified: file.LastModified, entityTag: EntityTagHeaderValue.Parse(file.EntityTag))
                    .ExecuteAsync(ctx).ConfigureAwait(false);
                break;
            case Reply.StreamedReply streamed:
                ctx.Response.ContentType = streamed.ContentType;
                await streamed.Write(ctx.Response.Body, ctx.RequestAborted).ConfigureAwait(false);
                break;
            default:
                // No answer: the connection is dropped.
                ctx.Abort();
                break;
        }
    }
}
