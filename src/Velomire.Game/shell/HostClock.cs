using Velomire.Engine;

namespace Velomire.Game.Shell;

/// <summary>The one way to the host's clock: its <see cref="IClock"/> service, or the device's when it has none.</summary>
public static class HostClock
{
    public static IClock Of(GameHost host) => host.TryService<IClock>() ?? SystemClock.Instance;
}
