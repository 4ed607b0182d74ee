/*
 * Computes cell positions on demand and stores none. UIElement.ScreenRect calls CellRect for each
 * child of the grid, and UIScrollView reads ContentHeight to limit scrolling. Both count children
 * by the same test, so a hidden or dying child leaves no hole and adds no height.
 */
using System.Numerics;

namespace Velomire.Engine;

/// <summary>Places the active child elements in rows of <see cref="constraintCount"/> cells.</summary>
public sealed class UIGridLayout : Component
{
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; } = new(10, 10);
    public int constraintCount { get; set; } = 3;
    public float paddingTop { get; set; }
    /// <summary>Centre the rows horizontally in the grid's rectangle.</summary>
    public bool centre { get; set; } = true;

    internal UIRect CellRect(UIRect parent, UIElement child, float k)
    {
        // The child's index is the number of shown siblings before it. With three columns, index 4
        // lands in row 1, column 1.
        var index = 0;
        foreach (var t in transform.Children)
        {
            if (t.gameObject == child.gameObject) break;
            if (t.gameObject.activeSelf && t.gameObject.IsAlive && !t.gameObject.IsDestroying) index++;
        }
        var cols = Math.Max(1, constraintCount);
        var row = index / cols;
        var col = index % cols;
        // Measures a full row even if the last one is partly filled, so short rows start at the
        // left column instead of being centred by themselves.
        var rowWidth = (cols * cellSize.X + (cols - 1) * spacing.X) * k;
        var x0 = centre ? parent.centerX - rowWidth / 2 : parent.x;
        return new UIRect(x0 + col * (cellSize.X + spacing.X) * k, parent.y + (paddingTop + row * (cellSize.Y + spacing.Y)) * k,
            cellSize.X * k, cellSize.Y * k);
    }

    /// <summary>Height in reference pixels that the current children need.</summary>
    public float ContentHeight
    {
        get
        {
            var n = 0;
            foreach (var t in transform.Children) if (t.gameObject.activeSelf && t.gameObject.IsAlive && !t.gameObject.IsDestroying) n++;
            // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows, and no
            // children give 0.
            var rows = (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount);
            return paddingTop + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        }
    }
}
