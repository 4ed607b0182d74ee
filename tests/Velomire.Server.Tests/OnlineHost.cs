using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>The game's services on a fresh headless host, online against a test server, its data in a folder of the test's.</summary>
internal static class OnlineHost
{
    public static HeadlessHost Start(string folder, Uri server, int seed = 1, IClock? clock = null)
    {
        var headless = new HeadlessHost(seed: seed);
        var host = headless.Host;
        host.MakeCurrent();
        host.AddService(GameConfig.Load(GameConfig.DefaultPath));
        host.AddService(new DataFolder(folder));
        MainThreadDispatcher.Initialize(host);
        DesktopServices.Register(host, folder, clock: clock, server: server.ToString());
        return headless;
    }
}
