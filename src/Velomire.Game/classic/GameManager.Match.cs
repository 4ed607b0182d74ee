using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The classic match controller (this file); preferences, navigation and play services live in the other partial files.</summary>
public partial class GameManager : Component
{
    public static GameManager? instance;
}
