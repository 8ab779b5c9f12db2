using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>
/// Handlers bound straight to the request. Mapped as plain delegates, each would go through the delegate-binding
/// factory, which builds and compiles expression trees on the first request (the expression compiler loaded and
/// megabytes of generated code) only to hand over the context and one route value.
/// </summary>
internal static class Endpoints
{
    public static RequestDelegate Run(Func<HttpContext, Task<IResult>> handler)
        => async ctx => await (await handler(ctx).ConfigureAwait(false)).ExecuteAsync(ctx).ConfigureAwait(false);

    public static RequestDelegate Run(Func<HttpContext, IResult> handler) => ctx => handler(ctx).ExecuteAsync(ctx);

    /// <summary>A handler of the route value <paramref name="key"/> (the pattern always holds it).</summary>
    public static RequestDelegate Run(Func<HttpContext, string, Task<IResult>> handler, string key)
        => Run(ctx => handler(ctx, Value(ctx, key)));

    public static RequestDelegate Run(Func<HttpContext, string, IResult> handler, string key)
        => Run(ctx => handler(ctx, Value(ctx, key)));

    public static RequestDelegate Run(Func<HttpContext, string, Task> handler, string key) => ctx => handler(ctx, Value(ctx, key));

    private static string Value(HttpContext ctx, string key) => ctx.Request.RouteValues[key] as string ?? string.Empty;
}
