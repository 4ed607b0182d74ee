using Velomire.Engine;

namespace Velomire.Game.Screens;

/// <summary>One slice of the prize wheel: its label, icon, chance weight and colour.</summary>
public sealed class WheelSlice
{
    public string text = "";
    public Sprite? icon;
    public float chance = 1;
    public Color color = Color.White;
}
