namespace Velomire.Game.Art;

public enum BlendMode
{
    /// <summary>Source over destination.</summary>
    Normal,
    /// <summary>Adds light: glows and sparkles.</summary>
    Add,
    /// <summary>Darkens by the source colour: shading.</summary>
    Multiply,
    /// <summary>Paints only where the destination is already opaque, keeping its alpha: patterns on a body.</summary>
    Atop,
    /// <summary>Cuts the source's coverage out of the destination.</summary>
    Erase,
}
