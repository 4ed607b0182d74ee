using Velomire.Engine;
using Velomire.Game.Config;

namespace Velomire.Game.Platform;

/// <summary>Finds the host's advertising network, putting the simulated one there on first use.</summary>
public static class AdServices
{
    public static IAdNetwork Network(GameHost host)
    {
        var ads = host.TryService<IAdNetwork>();
        if (ads is not null) return ads;
        var settings = host.TryService<GameConfig>()?.Section<AdsSettings>("ads") ?? new AdsSettings();
        var simulated = new SimulatedAdNetwork(host, settings);
        host.AddService<IAdNetwork>(simulated);
        host.AddService(simulated);
        return simulated;
    }
}
