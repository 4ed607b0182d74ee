/*
 * Supplies two pieces that screens are composed from: a header anchored to the top edge and a
 * rounded, shadowed panel placed relative to a centre point.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game.Scenes;

/// <summary>Layout pieces of the menu-like screens: a title bar with a back button, and white cards.</summary>
public static class ScreenKit
{
    public static void Header(Scene scene, string title, Action onBack)
    {
        SceneKit.IconButton(scene, "Back", null, new Vector2(0, 0), new Vector2(60, 70), 68, ArtPaths.UiBack, Theme.Paper.WithAlpha(0.18f), onBack);
        var t = SceneKit.Text(scene, "Title", null, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(360, 80), title, 46, Color.White);
        t.shadowColor = new Color(0, 0, 0, 0.25f);
    }

    /// <summary>
    /// Callers hang their content on the returned object's transform; a Y of 0 with a top anchor
    /// there means the card's upper edge.
    /// </summary>
    public static GameObject Card(Scene scene, string name, Vector2 offsetFromCentre, Vector2 size, Transform? parent = null)
    {
        var o = SceneKit.Element(scene, name, parent, new Vector2(0.5f, 0.5f), offsetFromCentre, size);
        SceneKit.Panel(o, Theme.Card, 30, shadow: 10);
        return o;
    }
}
