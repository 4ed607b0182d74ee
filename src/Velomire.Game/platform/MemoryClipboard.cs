using Velomire.Engine;
namespace Velomire.Game.Platform;

/// <summary>A clipboard held in memory: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
