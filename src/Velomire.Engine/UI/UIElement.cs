using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// Screen-space layout of an object: anchored to a point of its parent's rectangle (or the screen),
/// in reference pixels (540 × 960) scaled to the screen. Children of a grid or a scroll view are
/// placed by them.
/// </summary>
public sealed class UIElement : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>Point of the parent rectangle the element hangs from, 0..1, (0,0) top-left.</summary>
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the element placed on the anchor, 0..1.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset from the anchor in reference pixels (y down).</summary>
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 40);
    /// <summary>Fill the parent rectangle, less <see cref="margin"/> on every side.</summary>
    public bool stretch { get; set; }
    public float margin { get; set; }
    /// <summary>Draw order among root objects; dialogs use higher values.</summary>
    public int order { get; set; }
    /// <summary>Extra uniform scale about the centre (press feedback, pops).</summary>
    public float scale { get; set; } = 1f;

    /// <summary>
    /// When set, the transform's uniform scale (x) scales this element and everything under it,
    /// about the element's pivot. Off by default: plain elements ignore the transform.
    /// </summary>
    public bool scaleWithTransform { get; set; }

    /// <summary>Screen pixels per reference pixel for this element (the screen fit times any transform scale above).</summary>
    public float CanvasScale => ScreenScale * TransformScale;

    /// <summary>Screen pixels per reference pixel of the screen itself.</summary>
    public float ScreenScale => MathF.Min(Host.ScreenWidth / ReferenceWidth, Host.ScreenHeight / ReferenceHeight);

    private float TransformScale
    {
        get
        {
            var s = 1f;
            for (var t = transform; t is not null; t = t.parent)
            {
                var e = t.gameObject.Element;
                if (e is not null && e.scaleWithTransform) s *= t.localScale.X;
            }
            return s;
        }
    }

    public UIElement? ParentElement
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
            {
                var e = p.gameObject.Element;
                if (e is not null) return e;
            }
            return null;
        }
    }

    public UIRect ScreenRect
    {
        get
        {
            var k = CanvasScale;
            var parent = ParentElement;
            // Offsets are in the parent's units; only the size takes this element's own scale.
            var kp = parent?.CanvasScale ?? ScreenScale;
            UIRect pr = parent?.ScreenRect ?? new UIRect(0, 0, Host.ScreenWidth, Host.ScreenHeight);
            UIRect r;
            var grid = parent?.gameObject.GetComponent<UIGridLayout>();
            if (grid is not null)
            {
                r = grid.CellRect(pr, this, kp);
            }
            else if (stretch)
            {
                var m = margin * k;
                r = new UIRect(pr.x + m, pr.y + m, pr.width - 2 * m, pr.height - 2 * m);
            }
            else
            {
                var w = sizeDelta.X * k;
                var h = sizeDelta.Y * k;
                var ax = pr.x + anchor.X * pr.width + anchoredPosition.X * kp;
                var ay = pr.y + anchor.Y * pr.height + anchoredPosition.Y * kp;
                r = new UIRect(ax - pivot.X * w, ay - pivot.Y * h, w, h);
            }
            var scroll = parent?.gameObject.GetComponent<UIScrollView>();
            if (scroll is not null) r = r with { y = r.y - scroll.Offset * kp };
            if (scale != 1f)
            {
                var w2 = r.width * scale; var h2 = r.height * scale;
                r = new UIRect(r.centerX - w2 / 2, r.centerY - h2 / 2, w2, h2);
            }
            return r;
        }
    }
}
