namespace Velomire.Engine;

/// <summary>Swallows pointer presses under a modal panel so the buttons behind it stay untouched.</summary>
public sealed class UIBlocker : Component
{
}
