namespace Velomire.Engine;

/// <summary>Scrolls its children vertically (mouse wheel or drag) and clips them to its rectangle.</summary>
public sealed class UIScrollView : Component, IUIClip
{
    public float Offset { get; set; }
    /// <summary>Height of the content in reference pixels; a grid child reports its own when this is 0.</summary>
    public float contentHeight { get; set; }
    public float wheelStep { get; set; } = 60f;

    public float ContentHeight
    {
        get
        {
            if (contentHeight > 0) return contentHeight;
            var grid = gameObject.GetComponent<UIGridLayout>();
            return grid?.ContentHeight ?? 0;
        }
    }

    public float MaxOffset
    {
        get
        {
            var e = gameObject.Element;
            if (e is null) return 0;
            var visible = e.ScreenRect.height / e.CanvasScale;
            return MathF.Max(0, ContentHeight - visible);
        }
    }

    public void ScrollBy(float referencePixels) => Offset = Mathf.Clamp(Offset + referencePixels, 0, MaxOffset);

    public void BeginChildren(DrawContext ctx)
    {
        var e = gameObject.Element;
        if (e is null) return;
        var r = e.ScreenRect;
        ctx.Renderer.PushClip(r.x, r.y, r.width, r.height);
    }

    public void EndChildren(DrawContext ctx)
    {
        if (gameObject.Element is null) return;
        ctx.Renderer.PopClip();
    }
}
