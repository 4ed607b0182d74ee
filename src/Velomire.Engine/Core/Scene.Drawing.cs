/*
 * Paints the scene and answers questions about its controls: what lies under a pointer, which
 * modal panel is topmost, which buttons can take focus. Draw merges waiting objects, clears the
 * screen, paints the sorted world drawables and then walks the control trees. The queries walk the
 * same roots depth first, parents before children, so a later result lies nearer the front; they
 * do not merge, and so miss objects still waiting in _added. _world and _roots are scratch lists
 * refilled on each use, so code called while one is being walked must not trigger a refill.
 */
using System.Numerics;

namespace Velomire.Engine;

public sealed partial class Scene
{
    private readonly List<IWorldDrawable> _world = new();
    private readonly List<GameObject> _roots = new();
    private static readonly Comparison<IWorldDrawable> ByOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    /// <summary>Draws the world (by sorting order, stable) and then the screen-space controls (by hierarchy).</summary>
    public void Draw(IRenderer renderer, Vector2 shake = default)
    {
        MergeAdded();
        var cam = MainCamera;
        if (cam is null || !cam.IsAlive)
        {
            renderer.Clear(Color.Black);
            // Dropping a dead camera here makes the context below take the fallback instead.
            cam = null;
        }
        else if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            var bg = cam.backgroundColor;
            if (cam.backgroundWash is { } wash) renderer.ClearGradient(Color.Over(bg, wash.top), Color.Over(bg, wash.bottom));
            else renderer.Clear(bg);
        }
        var ctx = new DrawContext
        {
            Renderer = renderer,
            Camera = cam ?? FallbackCamera(),
            ScreenWidth = Host.ScreenWidth,
            ScreenHeight = Host.ScreenHeight,
            Shake = shake,
        };

        _world.Clear();
        foreach (var o in _objects)
        {
            if (!o.IsAlive || !o.activeInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is IWorldDrawable d && c.enabled && !c.IsDestroyed) _world.Add(d);
            }
        }
        // List.Sort is not stable; insertion keeps equal orders in creation order.
        InsertionSort(_world);
        foreach (var d in _world) d.Draw(ctx);

        CollectRoots();
        foreach (var r in _roots) DrawUITree(r, ctx);
    }

    private Camera? _fallback;

    /// <summary>
    /// Made on first need and then reused. The object goes into neither _objects nor _added here,
    /// so the passes and searches over those lists do not meet it.
    /// </summary>
    private Camera FallbackCamera()
    {
        if (_fallback is not null) return _fallback;
        var o = new GameObject(this, "FallbackCamera");
        _fallback = new Camera();
        o.AddComponentSilently(_fallback);
        return _fallback;
    }

    private static void InsertionSort(List<IWorldDrawable> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            // The strict comparison stops at an equal order, which is what keeps ties stable.
            // Orders 2, 1a, 1b: 1a moves before 2, then 1b passes 2 but stops at 1a, giving 1a,
            // 1b, 2.
            while (j >= 0 && ByOrder(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private void CollectRoots()
    {
        _roots.Clear();
        foreach (var o in _objects)
        {
            // A root without an Element is left out together with everything below it, so controls
            // parented to a plain object are neither drawn nor hit. Children need no Element of
            // their own to be walked.
            if (o.transform.parent is null && o.IsAlive && o.activeSelf && o.Element is not null) _roots.Add(o);
        }
        // Stable by the element's order.
        for (var i = 1; i < _roots.Count; i++)
        {
            var item = _roots[i];
            var key = item.Element!.order;
            var j = i - 1;
            while (j >= 0 && _roots[j].Element!.order > key) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = item;
        }
    }

    private static void DrawUITree(GameObject o, DrawContext ctx)
    {
        if (!o.activeSelf || !o.IsAlive) return;
        IUIClip? clip = null;
        foreach (var c in o.Components)
        {
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is IUIDrawable d) d.DrawUI(ctx);
            if (c is IUIClip cl) clip = cl;
        }
        // The object's own components are painted before this point, so the clip affects its
        // children only. With several enabled clips, the last one in the list is used.
        clip?.BeginChildren(ctx);
        var children = o.transform.children;
        for (var i = 0; i < children.Count; i++) DrawUITree(children[i].gameObject, ctx);
        clip?.EndChildren(ctx);
    }

    /// <summary>Pointer hits under a top-left screen point, in draw order (last is topmost).</summary>
    internal void CollectUIHits(Vector2 p, List<Component> into)
    {
        CollectRoots();
        foreach (var r in _roots) HitTree(r, p, into, clipOk: true);
    }

    private static void HitTree(GameObject o, Vector2 p, List<Component> into, bool clipOk)
    {
        // An object waiting to be destroyed stops taking input at once, although DrawUITree would
        // still paint it until the queue is flushed.
        if (!o.activeSelf || !o.IsAlive || o.IsDestroying) return;
        var e = o.Element;
        var inside = e is not null && e.ScreenRect.Contains(p.X, p.Y);
        var hasClip = false;
        foreach (var c in o.Components)
        {
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is UIScrollView) hasClip = true;
            if (inside && clipOk && c is UIButton or UISlider or UIScrollView or UIBlocker) into.Add(c);
        }
        // Below a scroll view, a child counts only where the point is also inside the view, so a
        // row scrolled out of sight cannot be pressed. Once false, this stays false for all deeper
        // levels.
        var childOk = clipOk && (!hasClip || inside);
        foreach (var child in o.transform.Children) HitTree(child.gameObject, p, into, childOk);
    }

    /// <summary>The modal panel drawn on top of all others, if one is showing.</summary>
    internal UIBlocker? TopmostBlocker()
    {
        CollectRoots();
        UIBlocker? top = null;
        foreach (var r in _roots) LastBlocker(r, ref top);
        return top;
    }

    private static void LastBlocker(GameObject o, ref UIBlocker? top)
    {
        if (!o.activeSelf || !o.IsAlive || o.IsDestroying) return;
        // Each later find overwrites the earlier one, so the walk ends with the blocker drawn
        // last.
        foreach (var c in o.Components)
            if (c is UIBlocker b && c.enabled && !c.IsDestroyed) top = b;
        foreach (var child in o.transform.children) LastBlocker(child.gameObject, ref top);
    }

    internal List<UIButton> CollectFocusableButtons()
    {
        var list = new List<UIButton>();
        CollectRoots();
        // A modal panel (a blocker) limits the focus to what lies on top of it.
        foreach (var r in _roots) FocusTree(r, list);
        var lastBlocker = list.FindLastIndex(b => b is null);
        // Keeps only what follows the last marker. For A, null, B, null, C the marker is at 3, so
        // one entry from index 4 is taken: C.
        if (lastBlocker >= 0) list = list.GetRange(lastBlocker + 1, list.Count - lastBlocker - 1);
        list.RemoveAll(b => b is null);
        return list;
    }

    private static void FocusTree(GameObject o, List<UIButton> into)
    {
        if (!o.activeSelf || !o.IsAlive || o.IsDestroying) return;
        foreach (var c in o.Components)
        {
            if (!c.enabled || c.IsDestroyed) continue;
            // The null is a marker for the blocker's place in draw order; CollectFocusableButtons
            // removes it before returning.
            if (c is UIBlocker) into.Add(null!);
            if (c is UIButton b && b.interactable) into.Add(b);
        }
        foreach (var child in o.transform.children) FocusTree(child.gameObject, into);
    }
}
