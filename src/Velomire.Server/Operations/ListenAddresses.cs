namespace Velomire.Server.Operations;

/// <summary>
/// Where the server listens: what the operator set the usual ways (ASPNETCORE_URLS or --urls,
/// ASPNETCORE_HTTP_PORTS / ASPNETCORE_HTTPS_PORTS, a Kestrel endpoint in the settings), else
/// loopback only, so a server started by hand is never open to the network by surprise.
/// </summary>
public static class ListenAddresses
{
    public const string Loopback = "http://127.0.0.1:5080";

    public static bool SetByOperator(IConfiguration config) =>
        new[] { "urls", "http_ports", "https_ports" }.Any(k => !string.IsNullOrWhiteSpace(config[k]))
        || config.GetSection("Kestrel:Endpoints").GetChildren().Any();

    public static void Apply(WebApplicationBuilder builder)
    {
        if (!SetByOperator(builder.Configuration)) builder.WebHost.UseUrls(Loopback);
    }
}
