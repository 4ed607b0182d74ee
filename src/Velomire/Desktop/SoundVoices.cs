using Raylib_cs;

namespace Velomire.Desktop;

/// <summary>One uploaded clip and the aliases that let it play several times at once.</summary>
internal sealed class SoundVoices
{
    public required Sound Main { get; init; }
    public List<Sound> Aliases { get; } = new();
    /// <summary>Which voice is cut off next when all are busy.</summary>
    public int Next { get; set; }
}
