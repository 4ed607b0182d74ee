/*
 * Draws the two switch pictures in code and keeps them in the shared sprite registry. On and Off
 * both go through Make, which registers a drawing callback under a fixed key unless that key
 * already has a sprite, then loads by key. Draw computes each pixel from its distances to pill and
 * knob and packs it as RGBA bytes.
 */
using Velomire.Engine;
using Velomire.Game.Scenes;

namespace Velomire.Game.Art;

/// <summary>The on/off pictures of the settings switches: a pill with a sliding knob.</summary>
public static class ToggleArt
{
    public static Sprite On => Make(true);
    public static Sprite Off => Make(false);

    private static Sprite Make(bool on)
    {
        var key = on ? "Gen/ToggleOn" : "Gen/ToggleOff";
        if (!Resources.HasSprite(key)) Resources.RegisterSprite(key, () => Draw(key, on));
        return Resources.LoadSprite(key)!;
    }

    private static Sprite Draw(string name, bool on)
    {
        const int w = 128, h = 68;
        var px = new byte[w * h * 4];
        var track = on ? Theme.Teal : new Color(0.72f, 0.74f, 0.82f, 1);
        // 68 / 2 - 2 = 32, which leaves a 2-pixel margin for the soft edge.
        var r = h / 2f - 2;
        var knobX = on ? w - h / 2f : h / 2f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var fx = x + 0.5f; var fy = y + 0.5f;
            // Signed distance to the pill, then to the knob, for soft anti-aliased edges.
            var cx = Mathf.Clamp(fx, h / 2f, w - h / 2f);
            // With x clamped to 34..94, this measures from the nearest point of the pill's centre
            // line, which rounds both ends.
            var dPill = MathF.Sqrt((fx - cx) * (fx - cx) + (fy - h / 2f) * (fy - h / 2f)) - r;
            var dKnob = MathF.Sqrt((fx - knobX) * (fx - knobX) + (fy - h / 2f) * (fy - h / 2f)) - (r - 5);
            // Coverage falls across one pixel: 1 at half a pixel inside the edge, 0.5 on it, 0 at
            // half a pixel outside.
            var aPill = Mathf.Clamp01(0.5f - dPill);
            var aKnob = Mathf.Clamp01(0.5f - dKnob);
            // A thin shadow around the knob: full strength (0.18) up to 2 pixels outside its edge,
            // gone at 3, and cancelled under the knob itself.
            var shade = Mathf.Clamp01(0.5f - (dKnob - 2.5f)) * 0.18f * (1 - aKnob);
            var c = Color.Lerp(track, Color.Black, shade);
            c = Color.Lerp(c, Color.White, aKnob);
            var a = MathF.Max(aPill, aKnob);
            var i = (y * w + x) * 4;
            px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(a * 255);
        }
        return new Sprite(name, w, h, px);
    }
}
