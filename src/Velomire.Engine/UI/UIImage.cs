/*
 * Paints its object's UIElement rectangle, recomputed at each draw, so layout changes need no
 * notice here. Without a sprite it is a shadow and a flat fill; with one, only the picture, and
 * either way the outline comes last.
 */
namespace Velomire.Engine;

/// <summary>A filled (optionally rounded, outlined) rectangle, or a sprite fitted into the rectangle.</summary>
public sealed class UIImage : Component, IUIDrawable
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    /// <summary>
    /// Reference pixels, multiplied by CanvasScale when drawn; it shapes the fill, shadow and
    /// outline but does not clip a sprite.
    /// </summary>
    public float cornerRadius { get; set; }
    public Color outlineColor { get; set; } = Color.Clear;
    public float outlineWidth { get; set; }
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; } = true;
    /// <summary>Soft shadow below the rectangle, in reference pixels (0 = none).</summary>
    public float shadow { get; set; }
    public int UIOrder => 0;

    public void DrawUI(DrawContext ctx)
    {
        var e = gameObject.Element;
        // Zero alpha in the main colour also hides the outline, whatever the outline's own alpha.
        if (e is null || color.a <= 0) return;
        var r = e.ScreenRect;
        var k = e.CanvasScale;
        var rad = cornerRadius * k;
        if (sprite is null)
        {
            if (shadow > 0)
                ctx.Renderer.FillRoundedRect(r.x, r.y + shadow * k, r.width, r.height, rad, new Color(0, 0, 0, 0.25f * color.a));
            if (rad > 0) ctx.Renderer.FillRoundedRect(r.x, r.y, r.width, r.height, rad, color);
            else ctx.Renderer.FillRect(r.x, r.y, r.width, r.height, color);
        }
        else
        {
            var w = r.width; var h = r.height;
            if (preserveAspect && sprite.width > 0 && sprite.height > 0)
            {
                // The side that would overflow shrinks: a 200 × 100 sprite (a = 2) in a 100 × 100
                // rectangle keeps w = 100 and gets h = 50, centred.
                var a = (float)sprite.width / sprite.height;
                if (w / h > a) w = h * a; else h = w / a;
            }
            ctx.Renderer.DrawSprite(sprite, r.centerX, r.centerY, w, h, 0, color);
        }
        // Follows the whole rectangle, not the fitted picture.
        if (outlineWidth > 0 && outlineColor.a > 0)
            ctx.Renderer.StrokeRoundedRect(r.x, r.y, r.width, r.height, rad, outlineWidth * k, outlineColor);
    }
}
