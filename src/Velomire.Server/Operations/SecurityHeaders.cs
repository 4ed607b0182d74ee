namespace Velomire.Server.Operations;

/// <summary>
/// Headers every answer carries: no framing by another site (clickjacking), no referrer sent on
/// from a link, and no sniffing a JSON answer into something a browser would run.
/// </summary>
public static class SecurityHeaders
{
    public const string FrameAncestors = "frame-ancestors 'none'";

    public static void Use(WebApplication app) => app.Use((ctx, next) =>
    {
        ctx.Response.OnStarting(() =>
        {
            var h = ctx.Response.Headers;
            h.XContentTypeOptions = "nosniff";
            h.XFrameOptions = "DENY";
            h["Referrer-Policy"] = "no-referrer";
            var csp = h.ContentSecurityPolicy.ToString();
            if (csp.Length == 0) h.ContentSecurityPolicy = "default-src 'none'; " + FrameAncestors;
            else if (!csp.Contains("frame-ancestors", StringComparison.Ordinal)) h.ContentSecurityPolicy = csp + "; " + FrameAncestors;
            return Task.CompletedTask;
        });
        return next(ctx);
    });
}
