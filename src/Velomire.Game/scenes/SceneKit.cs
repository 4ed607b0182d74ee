using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Scenes;

/// <summary>Builders for the pieces every scene uses: camera, texts, buttons, panels and the leaving transition.</summary>
public static class SceneKit
{
    public static Sprite? Sprite(string path) => Resources.LoadSprite(path);

    public static Camera Camera(Scene scene, Color background, float orthographicSize)
    {
        var o = scene.CreateObject("Main Camera", tag: "MainCamera");
        o.transform.position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>A UI element under a parent (or the screen) with an anchor, offset and size in reference pixels.</summary>
    public static GameObject Element(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = scene.CreateObject(name, parent);
        var e = o.AddComponent<UIElement>();
        e.anchor = anchor;
        e.anchoredPosition = position;
        e.sizeDelta = size;
        e.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return o;
    }

    public static GameObject FullScreen(Scene scene, string name, Transform? parent = null, int order = 0)
    {
        var o = scene.CreateObject(name, parent);
        var e = o.AddComponent<UIElement>();
        e.stretch = true;
        e.order = order;
        return o;
    }

    public static UIText Text(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = Element(scene, name, parent, anchor, position, size);
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        return t;
    }

    public static UIImage Panel(GameObject o, Color color, float radius = 0, float shadow = 0)
    {
        var img = o.AddComponent<UIImage>();
        img.color = color;
        img.cornerRadius = radius;
        img.shadow = shadow;
        return img;
    }

    /// <summary>A rounded button with an optional icon and label; the action runs on tap.</summary>
    public static UIButton Button(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size,
        string label, Color face, Action onClick, string? iconPath = null, float fontSize = 26, Color? labelColor = null)
    {
        var o = Element(scene, name, parent, anchor, position, size);
        Panel(o, face, MathF.Min(size.Y / 2, 22), shadow: 5);
        var b = o.AddComponent<UIButton>();
        b.AddListener(onClick);
        var hasLabel = !string.IsNullOrEmpty(label);
        if (iconPath is not null)
        {
            var iconSize = MathF.Min(size.Y * 0.62f, 48);
            var icon = Element(scene, name + " Icon", o.transform, hasLabel ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f),
                hasLabel ? new Vector2(size.Y * 0.55f, 0) : Vector2.Zero, new Vector2(iconSize, iconSize));
            var img = icon.AddComponent<UIImage>();
            img.sprite = Sprite(iconPath);
            img.color = Color.White;
        }
        if (hasLabel)
        {
            var pad = iconPath is not null ? size.Y * 0.45f : 0;
            Text(scene, name + " Label", o.transform, new Vector2(0.5f, 0.5f), new Vector2(pad / 2, 0),
                new Vector2(size.X - pad, size.Y), label, fontSize, labelColor ?? Color.White);
        }
        return b;
    }

    /// <summary>
    /// A key that presses <paramref name="button"/>, shown as a small key cap on it so the player
    /// can see which one (the pad button works the same, unshown).
    /// </summary>
    public static void KeyCap(Scene scene, UIButton button, Vector2 anchor, Vector2 position, string label, Key key, Key padKey = Key.None)
    {
        var shortcut = button.gameObject.AddComponent<UIKeyShortcut>();
        shortcut.key = key;
        shortcut.padKey = padKey;
        var cap = Element(scene, button.gameObject.name + " Key", button.transform, anchor, position, new Vector2(26, 26));
        var img = Panel(cap, Theme.Ink, 7);
        img.outlineColor = Color.White;
        img.outlineWidth = 2;
        Text(scene, button.gameObject.name + " KeyText", cap.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26), label, 16, Color.White);
    }

    /// <summary>A round icon-only button.</summary>
    public static UIButton IconButton(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, float diameter,
        string iconPath, Color face, Action onClick)
    {
        var b = Button(scene, name, parent, anchor, position, new Vector2(diameter, diameter), "", face, onClick, iconPath);
        b.gameObject.GetComponent<UIImage>()!.cornerRadius = diameter / 2;
        return b;
    }

    /// <summary>
    /// How far the transition veils a screen in the theme colour. Never whole: the last frame of a
    /// leaving screen and the first of an arriving one still show their screens, so a scene change
    /// reads as one dim-and-clear and never flashes an empty frame.
    /// </summary>
    public const float TransitionCover = 0.6f;

    /// <summary>The full-screen overlay whose "end" trigger plays the leaving animation (a 0.3 s veil in the theme colour).</summary>
    public static Animator Transition(Scene scene)
    {
        var o = FullScreen(scene, "Scene Transition", order: 1000);
        var img = Panel(o, Theme.ScreenBottom.WithAlpha(0));
        var anim = o.AddComponent<Animator>();
        anim.On("end", new AnimationClip("end", SceneNavigator.TransitionSeconds, (go, t) =>
        {
            var i = go.GetComponent<UIImage>();
            if (i is not null) i.color = i.color.WithAlpha(TransitionCover * Mathf.SmoothStep01(t));
        }));
        // Arriving clears the same veil.
        anim.On("start", new AnimationClip("start", 0.25f, (go, t) =>
        {
            var i = go.GetComponent<UIImage>();
            if (i is not null) i.color = i.color.WithAlpha(TransitionCover * (1 - Mathf.SmoothStep01(t)));
        }));
        img.color = img.color.WithAlpha(TransitionCover);
        anim.SetTrigger("start");
        return anim;
    }

    /// <summary>A vertical two-colour gradient behind a screen, made once per pair.</summary>
    public static Sprite Gradient(Color top, Color bottom)
    {
        var key = $"Gen/Gradient/{top}/{bottom}";
        if (!Resources.HasSprite(key))
        {
            Resources.RegisterSprite(key, () =>
            {
                const int w = 4, h = 256;
                var px = new byte[w * h * 4];
                for (var y = 0; y < h; y++)
                {
                    var c = Color.Lerp(top, bottom, y / (h - 1f));
                    for (var x = 0; x < w; x++)
                    {
                        var i = (y * w + x) * 4;
                        px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(c.a * 255);
                    }
                }
                return new Sprite(key, w, h, px);
            });
        }
        return Resources.LoadSprite(key)!;
    }

    /// <summary>A full-screen gradient image behind a screen's controls.</summary>
    public static void Backdrop(Scene scene, Color top, Color bottom)
    {
        var o = FullScreen(scene, "Backdrop", order: -100);
        var img = o.AddComponent<UIImage>();
        img.sprite = Gradient(top, bottom);
        img.preserveAspect = false;
    }
}
