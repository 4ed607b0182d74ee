using Velomire.Game;

namespace Velomire.Bench.Soak;

/// <summary>Counts the web pages the game asked for instead of opening them.</summary>
public sealed class SoakUrlOpener : IUrlOpener
{
    public int Opened { get; private set; }

    public bool Open(string url)
    {
        Opened++;
        return true;
    }
}
