using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>Whatever plays a match through the input a player gives: the autoplay bot, the person-like bot.</summary>
public interface IMatchHand
{
    /// <summary>Writes this frame's input before the host runs it.</summary>
    void Fill(GameHost host, InputFrame frame);
}
