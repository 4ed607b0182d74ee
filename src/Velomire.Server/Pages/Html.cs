/*
 * Collects the body of a page as markup and wraps it in the shared document shell. Callers chain
 * the append methods, which all write to one StringBuilder, and finish with Page, which returns a
 * result that sends the text with its headers when the request is executed. Escaping happens at
 * the moment of appending, so the choice between Raw and Text decides whether a string is treated
 * as markup or as content.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Velomire.Server.Pages;

/// <summary>Builds the public pages. Every outside text goes through <see cref="Text"/>.</summary>
public sealed class Html
{
    // Letters of every script stay readable in the source; markup characters are always escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private readonly StringBuilder _sb = new();

    /// <summary>
    /// Works for element content and for double-quoted attribute values alike; Link relies on it
    /// for both. Escape a string once only, or the reader sees the entities themselves.
    /// </summary>
    public static string Escape(string text) => Encoder.Encode(text);

    /// <summary>
    /// Appends without escaping, so pass literals or fixed names only; names, dates and other
    /// values belong in Text.
    /// </summary>
    public Html Raw(string markup) { _sb.Append(markup); return this; }
    public Html Text(string text) { _sb.Append(Escape(text)); return this; }
    /// <summary>
    /// Groups thousands the same way whatever the server's culture: 1234567 gives 1,234,567.
    /// </summary>
    public Html Number(long n) { _sb.Append(n.ToString("N0", CultureInfo.InvariantCulture)); return this; }

    /// <summary>
    /// The address and the label are escaped here, so pass them plain. The class is written as it
    /// stands and must be a fixed name; null leaves the attribute out.
    /// </summary>
    public Html Link(string href, string text, string? cls = null)
    {
        _sb.Append("<a href=\"").Append(Escape(href)).Append('"');
        if (cls is not null) _sb.Append(" class=\"").Append(cls).Append('"');
        _sb.Append('>').Append(Escape(text)).Append("</a>");
        return this;
    }

    /// <summary>
    /// Minutes are the finest unit, and seconds are cut off, not rounded: 59999 gives 1970-01-01
    /// 00:00 UTC. The result is plain text, still to be passed through Text.
    /// </summary>
    public static string Date(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Escapes the title itself, so callers give it unescaped. The body is copied as collected so
    /// far, and anything appended after this call does not reach the returned page.
    /// </summary>
    public IResult Page(string title)
    {
        var page = new StringBuilder();
        page.Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Escape(title)).Append(" · Velomire</title><style>").Append(Css).Append("</style></head><body>")
            .Append("<header><a href=\"/\" class=\"brand\">Velomire</a><span>leaderboards</span></header><main>")
            .Append(_sb).Append("</main><footer>Every score here was re-played and verified by the server.</footer></body></html>");
        return new PageResult(page.ToString());
    }

    /// <summary>
    /// Leaves the status code alone, which lets a wrapper set another one before running it.
    /// </summary>
    private sealed class PageResult(string body) : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            // Headers have to be set before the write below, which starts the response. At that
            // start SecurityHeaders finds this policy present and adds its frame-ancestors rule to
            // it instead of putting in its own default.
            ctx.Response.ContentType = "text/html; charset=utf-8";
            // No script is ever served: the page needs none, and a name can never become one.
            ctx.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'";
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            return ctx.Response.WriteAsync(body);
        }
    }

    /// <summary>
    /// Inserted unescaped into the style element of each page, which is why the policy above allows
    /// inline styles. The class names are tied to the markup in PageEndpoints: h2.classic and
    /// h2.arcade, for example, colour a heading only while board.Name() gives those words.
    /// </summary>
    private const string Css = """
        :root{--ink:#1E2140;--soft:#4A4F7A;--accent:#E0553A;--teal:#1E9C91;--violet:#7B61FF;--gold:#FFC83D;--gold-ink:#8A6100;--top:#6C63FF;--bottom:#3A2F8F}
        *{box-sizing:border-box}
        body{margin:0;font-family:"DejaVu Sans",system-ui,sans-serif;color:var(--ink);min-height:100vh;
          background:linear-gradient(180deg,var(--top),var(--bottom)) fixed}
        header{display:flex;align-items:baseline;gap:.6em;padding:1em 1.2em;color:#fff}
        header span{opacity:.8}
        .brand{color:#fff;font-weight:bold;font-size:1.6em;text-decoration:none}
        main{max-width:980px;margin:0 auto;padding:0 .8em 1em}
        footer{text-align:center;color:#fff;opacity:.75;font-size:.85em;padding:1em}
        nav.periods{display:flex;gap:.5em;margin:0 0 1em;flex-wrap:wrap}
        nav.periods a{padding:.45em 1em;border-radius:999px;background:rgba(255,255,255,.18);color:#fff;text-decoration:none}
        nav.periods a.on{background:#fff;color:var(--violet);font-weight:bold}
        .boards{display:grid;grid-template-columns:repeat(auto-fit,minmax(290px,1fr));gap:1em}
        .card{background:#fff;border-radius:18px;padding:1em 1.1em;box-shadow:0 6px 18px rgba(20,16,60,.25);margin-bottom:1em}
        h1,h2{margin:.1em 0 .5em}
        h1,main>p{color:#fff}
        h2.classic{color:var(--accent)} h2.arcade{color:var(--violet)}
        table{width:100%;border-collapse:collapse}
        td,th{padding:.45em .3em;text-align:left;border-bottom:1px solid #eceaf8}
        th{color:var(--soft);font-weight:normal;font-size:.85em}
        td.rank{width:2.6em;color:var(--soft)} .score{text-align:right} td.score{font-weight:bold}
        tr.me td{background:#fff4d6}
        tr:first-child td.rank{color:var(--gold-ink);font-weight:bold;box-shadow:inset 3px 0 var(--gold)}
        a{color:var(--violet)}
        td.name a{color:var(--ink);text-decoration:none;word-break:break-word}
        .empty{color:var(--soft)}
        .big{font-size:2.6em;font-weight:bold;color:var(--accent)}
        .button{display:inline-block;background:var(--teal);color:#fff;padding:.6em 1.2em;border-radius:12px;text-decoration:none;font-weight:bold}
        dl{display:grid;grid-template-columns:auto 1fr;gap:.3em 1em} dt{color:var(--soft)} dd{margin:0}
        """;
}
