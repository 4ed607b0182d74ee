using System.Numerics;

namespace Velomire.Engine;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Draws a sprite at the object's position. Simple: sprite size × scale; Sliced: <see cref="size"/> × scale.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public int sortingOrder { get; set; }
    public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;
    /// <summary>Size in world units, used in Sliced mode and when there is no sprite.</summary>
    public Vector2 size { get; set; } = Vector2.One;
    public bool visible { get; set; } = true;
    public bool flipX { get; set; }

    int IWorldDrawable.SortingOrder => sortingOrder;

    /// <summary>Unscaled size in world units.</summary>
    public Vector2 LocalSize => drawMode == SpriteDrawMode.Simple && sprite is not null ? sprite.WorldSize : size;

    /// <summary>Rendered size in world units (local size × lossy scale).</summary>
    public Vector2 BoundsSize
    {
        get
        {
            var s = transform.lossyScale;
            var l = LocalSize;
            return new Vector2(MathF.Abs(l.X * s.X), MathF.Abs(l.Y * s.Y));
        }
    }

    /// <summary>Half the rendered size: the extents of the rendered bounds.</summary>
    public Vector2 BoundsExtents => BoundsSize / 2;

    public void Draw(DrawContext ctx)
    {
        if (sprite is null || !visible || color.a <= 0) return;
        var p = ctx.WorldToScreen(transform.position);
        var sz = BoundsSize * ctx.PixelsPerUnit;
        ctx.Renderer.DrawSprite(sprite, p.X, p.Y, flipX ? -sz.X : sz.X, sz.Y, -transform.rotation, color);
    }
}
