using Velomire.Engine;

namespace Velomire.Game.Screens;

/// <summary>The menu screen's marker; its buttons are bound to navigation and play services.</summary>
public sealed class MenuScript : Component
{
}
