/*
 * Fills a scene with objects and components once, then leaves the running to those components:
 * DemoBouncer reacts to the ball's collisions, DemoSpinner sits on the checkered box, and the
 * button's listener counts taps. Build is the entry point and its order matters, since the camera
 * supplies the bounds that place the walls, and the counter text must exist before the ball that
 * updates it. World objects are placed directly through their transforms, while texts, button and
 * list go through Element, which sets anchor, offset and size. Pictures and the click sound come
 * from DemoArt, so no asset files are loaded here.
 */
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Demo;

/// <summary>
/// "Demo": a bouncing ball with a trail between walls, a few generated sprites, texts, a button and
/// a clipped scrolling list. It exercises every drawing call of the window.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    private static readonly Color Background = Color.FromBytes(24, 52, 74);
    private static readonly Color Accent = Color.FromBytes(255, 164, 56);

    public static void Build(Scene scene)
    {
        var camObject = scene.CreateObject("Main Camera", tag: "MainCamera");
        camObject.transform.position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.backgroundColor = Background;
        // Read after orthographicSize is set and only once: the walls keep the positions computed
        // from this value even if the view changes later.
        var bounds = cam.ScreenBounds;

        AddWalls(scene, bounds);
        var counter = Text(scene, "Counter", new Vector2(0, 150), new Vector2(400, 40), "Bounces: 0", 26, Color.White);
        AddBall(scene, counter);
        AddSprites(scene);

        Text(scene, "Title", new Vector2(0, 70), new Vector2(500, 90), "Velomire", 72, Color.White).shadowColor = new Color(0, 0, 0, 0.35f);
        var button = Element(scene, "Button", null, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(300, 84));
        var face = button.AddComponent<UIImage>();
        face.color = Accent; face.cornerRadius = 26; face.shadow = 5;
        face.outlineColor = Color.White.WithAlpha(0.8f); face.outlineWidth = 3;
        var label = Child(scene, button, "Label", Vector2.Zero, new Vector2(300, 84)).AddComponent<UIText>();
        label.text = "Tap me"; label.fontSize = 30;
        // The listener captures this local, so the count lives as long as the listener does. It is
        // incremented before it is shown, so the first tap reads "Tapped 1".
        var taps = 0;
        button.AddComponent<UIButton>().AddListener(() => label.text = $"Tapped {++taps}");
        AddList(scene);
    }

    /// <summary>
    /// Treats bounds as half extents around the origin. Each wall is 1 thick and centred 0.5 beyond
    /// the edge, so its inner face lies on the edge: with bounds.Y at 5, the bottom wall is centred
    /// at -5.5 and covers -6 to -5. The extra 2 in length carries each wall 1 past both ends, which
    /// closes the corners.
    /// </summary>
    private static void AddWalls(Scene scene, Vector2 bounds)
    {
        void Wall(string name, float x, float y, float w, float h)
        {
            var o = scene.CreateObject(name, tag: "Wall");
            o.transform.position = new Vector3(x, y, 0);
            o.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(w, h);
        }
        Wall("Left Wall", -bounds.X - 0.5f, 0, 1, bounds.Y * 2 + 2);
        Wall("Right Wall", bounds.X + 0.5f, 0, 1, bounds.Y * 2 + 2);
        Wall("Top Wall", 0, bounds.Y + 0.5f, bounds.X * 2 + 2, 1);
        Wall("Bottom Wall", 0, -bounds.Y - 0.5f, bounds.X * 2 + 2, 1);
    }

    private static void AddBall(Scene scene, UIText counter)
    {
        var ball = scene.CreateObject("Demo Ball", tag: "Ball");
        ball.transform.position = new Vector3(-0.6f, 0.4f, 0);
        ball.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        ball.AddComponent<SpriteRenderer>().sprite = DemoArt.Disc("Demo/Ball", Color.FromBytes(255, 236, 120), 64);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.startWidth = 0.3f; trail.time = 0.35f;
        trail.startColor = Color.FromBytes(255, 200, 90, 200); trail.endColor = Color.FromBytes(255, 120, 40, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.isBullet = true;
        var col = ball.AddComponent<CircleCollider2D>();
        // Full restitution and no friction keep bounces from draining the ball's speed, which
        // starts at about 5.3 (3.1 across, 4.3 up).
        col.radius = 0.32f; col.restitution = 1; col.friction = 0;
        rb.velocity = new Vector2(3.1f, 4.3f);
        var click = ball.AddComponent<AudioSource>();
        click.clip = DemoArt.Click("Demo/Click", 880);
        click.volume = 0.6f;
        var bouncer = ball.AddComponent<DemoBouncer>();
        // DemoBouncer skips a null counter or click, so forgetting either assignment would lose
        // the text or the sound without an error.
        bouncer.counter = counter;
        bouncer.click = click;
    }

    private static void AddSprites(Scene scene)
    {
        var colours = new[] { Color.FromBytes(235, 87, 87), Color.FromBytes(86, 204, 242), Color.FromBytes(111, 207, 151) };
        for (var i = 0; i < colours.Length; i++)
        {
            var o = scene.CreateObject($"Disc {i}");
            o.transform.position = new Vector3(-1.6f + i * 1.6f, -0.4f, 0);
            o.transform.localScale = new Vector3(1.1f, 1.1f, 1);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = DemoArt.Disc($"Demo/Disc{i}", colours[i]);
            sr.sortingOrder = -2;
        }
        var box = scene.CreateObject("Spinner");
        box.transform.position = new Vector3(0, 1.4f, 0);
        box.transform.localScale = new Vector3(1.6f, 1.6f, 1);
        var boxSprite = box.AddComponent<SpriteRenderer>();
        boxSprite.sprite = DemoArt.Checker("Demo/Checker", Color.FromBytes(155, 81, 224), Color.FromBytes(242, 201, 76));
        // One below the discs' -2, which keeps the box behind them where they overlap.
        boxSprite.sortingOrder = -3;
        box.AddComponent<DemoSpinner>();
    }

    /// <summary>A short list in a clipped, scrollable panel.</summary>
    private static void AddList(Scene scene)
    {
        var panel = Element(scene, "List", null, new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(440, 170));
        var back = panel.AddComponent<UIImage>();
        back.color = new Color(0, 0, 0, 0.3f); back.cornerRadius = 18;
        var view = Child(scene, panel, "Viewport", Vector2.Zero, new Vector2(420, 150));
        // Eight rows at a pitch of 46 give 368 of content in a 150 high viewport. The row count is
        // repeated in the loop and the colour blend, so change all three together.
        view.AddComponent<UIScrollView>().contentHeight = 8 * 46;
        for (var i = 0; i < 8; i++)
        {
            // Offsets run from the viewport's centre: -75 is its top edge and 23 half a pitch, so
            // row 0 sits at -52 and row 7 at 270, outside the view until scrolled. Rows are 40
            // high, leaving a gap of 6.
            var row = Child(scene, view, $"Row {i}", new Vector2(0, -75 + 23 + i * 46), new Vector2(400, 40));
            var img = row.AddComponent<UIImage>();
            img.color = Color.Lerp(Accent, Background, i / 8f); img.cornerRadius = 12;
            var t = Child(scene, row, "Text", Vector2.Zero, new Vector2(380, 40)).AddComponent<UIText>();
            t.text = $"Row {i + 1}: scroll with the wheel"; t.fontSize = 20; t.alignment = TextAlign.Left;
        }
    }

    private static UIText Text(Scene scene, string name, Vector2 fromTop, Vector2 size, string text, float fontSize, Color color)
    {
        var t = Element(scene, name, null, new Vector2(0.5f, 0), fromTop, size).AddComponent<UIText>();
        t.text = text; t.fontSize = fontSize; t.color = color;
        return t;
    }

    /// <summary>
    /// Anchors at the parent's centre, so a zero offset centres the child.
    /// </summary>
    private static GameObject Child(Scene scene, GameObject parent, string name, Vector2 offset, Vector2 size) =>
        Element(scene, name, parent.transform, new Vector2(0.5f, 0.5f), offset, size);

    private static GameObject Element(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var e = o.AddComponent<UIElement>();
        e.anchor = anchor; e.anchoredPosition = position; e.sizeDelta = size;
        return o;
    }
}
