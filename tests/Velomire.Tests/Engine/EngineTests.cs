/*
 * Checks how the engine behaves over frames: the order of lifecycle hooks, coroutines, physics
 * contacts, copying and drawing. Each test passes a scene-building callback to Host, which loads
 * it into a HeadlessHost. The test then steps time or draws, and reads what small probe components
 * or a recording renderer noted. Recorder writes to one static list, which Host empties before it
 * builds, while the other probes keep their results on the instance. Objects captured in the
 * callback are filled in by the time Host returns, so the tests use them from then on without null
 * checks.
 */
using System.Collections;
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Tests.Engine;

public class EngineTests
{
    /// <summary>
    /// Turns each lifecycle hook into a line of text made of the object's Id and the hook's name.
    /// Id is read when the hook runs, so it must be set before then. Peer and Items play no part in
    /// the log; they give the copying test a reference and a list to follow.
    /// </summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all instances so that calls on different objects land in one sequence and
        /// their order can be compared. xUnit runs the tests of one class one after another, so
        /// they do not write here at the same time.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        public Recorder? Peer;
        public List<int> Items = new();
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        /// <summary>
        /// The tag is added only when the routine is resumed after its wait, so a routine stopped
        /// earlier leaves no trace in Calls.
        /// </summary>
        public IEnumerator Wait(float s, string tag) { yield return new WaitForSeconds(s); Calls.Add(tag); }
    }

    /// <summary>
    /// Reads the body's velocity inside the contact handler, because a later look could not tell
    /// what the handler itself saw. VelocityAtContact stays null until the first contact, which
    /// lets a test step until it is set.
    /// </summary>
    private sealed class BounceProbe : Component
    {
        public Vector2? VelocityAtContact;
        public string? OtherTag;
        protected override void OnCollisionEnter2D(Collision2D c)
        {
            VelocityAtContact = GetComponent<Rigidbody2D>()!.velocity;
            OtherTag = c.tag;
        }
    }

    /// <summary>
    /// Prefixes each entry with the hook that delivered it, so a trigger entry reported as a solid
    /// contact would show up as a wrong word and not just a wrong count.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnCollisionEnter2D(Collision2D c) => Seen.Add("solid:" + c.tag);
        protected override void OnTriggerEnter2D(Collider2D other) => Seen.Add("trigger:" + other.tag);
    }

    /// <summary>
    /// Counts before it throws, so Updates tells how often the hook was entered even though it
    /// never completes.
    /// </summary>
    private sealed class Faulty : Component
    {
        public int Updates;
        protected override void Update() { Updates++; throw new InvalidOperationException("broken"); }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// The faulty object is created before the good one, so a fault that cut the frame short would
    /// leave the counter below 3. Three steps must give three updates on both, which also shows
    /// that a component is still called after it has failed.
    /// </summary>
    [Fact]
    public void A_contained_fault_is_logged_and_skips_only_that_hook()
    {
        Faulty? faulty = null;
        Counter? counter = null;
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        try
        {
            var h = Host(s =>
            {
                faulty = s.CreateObject("bad").AddComponent<Faulty>();
                counter = s.CreateObject("good").AddComponent<Counter>();
            });
            h.Host.ContainFaults = true;
            h.Step(3);
            Assert.Equal(3, faulty!.Updates);
            Assert.Equal(3, counter!.Updates);
            Assert.Equal(3, h.Host.FaultCount);
            // Compares only the start of the line, which carries component type, object name, hook
            // and exception; whatever follows the message is left open.
            Assert.Contains(lines, l => l.StartsWith("Error in Faulty on \"bad\" Update: System.InvalidOperationException: broken"));
            h.Host.ContainFaults = false;
            // With containment off, the same exception has to travel out of Step to the caller.
            Assert.Throws<InvalidOperationException>(() => h.Step());
        }
        finally { Log.RemoveSink(lines.Add); }
    }

    /// <summary>
    /// Empties the shared call list before loading, not after, because the load itself runs Awake
    /// and OnEnable and the tests need those entries. No frame is stepped here, so Start is still
    /// pending when the host is returned.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build)
    {
        Recorder.Calls.Clear();
        var h = new HeadlessHost();
        h.Host.RegisterScene("T", build);
        h.Load("T");
        return h;
    }

    /// <summary>
    /// The ids are assigned after AddComponent has returned, yet the log shows them in the Awake
    /// lines, so hooks must not run inside AddComponent during a build. For the same reason "c",
    /// hidden before the build ends, leaves no entry at all.
    /// </summary>
    [Fact]
    public void Building_runs_every_awake_and_enable_before_any_start_and_inactive_objects_wait()
    {
        GameObject? hidden = null;
        var h = Host(s =>
        {
            s.CreateObject("a").AddComponent<Recorder>().Id = "a";
            s.CreateObject("b").AddComponent<Recorder>().Id = "b";
            hidden = s.CreateObject("c");
            hidden.AddComponent<Recorder>().Id = "c";
            hidden.SetActive(false);
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Calls);
        h.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // No step follows, so Awake and OnEnable have to run inside SetActive itself, while Start
        // is not yet among the calls.
        hidden!.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
    }

    /// <summary>
    /// The waits are placed around the steps. At 0.45 s the two 0.5 s waits are still open, while
    /// the 0.2 s wait on "b" would long have ended had hiding the object not stopped it. The next
    /// 0.2 s reach about 0.65 s, past both waits and past the destruction due near 0.55 s.
    /// </summary>
    [Fact]
    public void Deactivating_stops_routines_and_destroying_is_deferred_to_the_end_of_the_frame()
    {
        GameObject? a = null;
        var h = Host(s => { a = s.CreateObject("a"); a.AddComponent<Recorder>().Id = "a"; });
        h.Step();
        var r = a!.GetComponent<Recorder>()!;
        r.StartCoroutine(r.Wait(0.5f, "first"));
        r.StartCoroutine(r.Wait(0.5f, "second"));
        var stopped = h.Scene.CreateObject("b");
        var rb = stopped.AddComponent<Recorder>();
        rb.Id = "b";
        rb.StartCoroutine(rb.Wait(0.2f, "never"));
        stopped.SetActive(false);
        h.StepSeconds(0.45f);
        Assert.DoesNotContain("first", Recorder.Calls);
        // Both routines end in one frame, even though the first one destroys the object.
        r.StartCoroutine(DestroyAfter(r, 0.1f));
        h.StepSeconds(0.2f);
        Assert.Contains("first", Recorder.Calls);
        Assert.Contains("second", Recorder.Calls);
        Assert.DoesNotContain("never", Recorder.Calls);
        Assert.False(a.IsAlive);
        Assert.Contains("a.OnDestroy", Recorder.Calls);
    }

    /// <summary>
    /// The assertion sits in the routine because only there, straight after Destroy and within the
    /// same frame, can the object be seen still alive. The calling test checks after its steps that
    /// it is gone.
    /// </summary>
    private static IEnumerator DestroyAfter(Component c, float s)
    {
        yield return new WaitForSeconds(s);
        c.Destroy(c.gameObject);
        Assert.True(c.gameObject.IsAlive);
    }

    /// <summary>
    /// One second at scale zero is ten times the 0.1 s waits, so anything running on unscaled time
    /// would have fired. Back at scale one, 0.2 s at a speed of 1 should move the body about 0.2
    /// along X, and the bound of 0.1 leaves room for step rounding.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_waits_delayed_calls_and_physics()
    {
        Rigidbody2D? body = null;
        Recorder? rec = null;
        var h = Host(s =>
        {
            var o = s.CreateObject("ball");
            body = o.AddComponent<Rigidbody2D>();
            o.AddComponent<CircleCollider2D>();
            rec = o.AddComponent<Recorder>();
        });
        h.Step();
        body!.velocity = new Vector2(1, 0);
        rec!.StartCoroutine(rec.Wait(0.1f, "waited"));
        rec.Invoke(() => Recorder.Calls.Add("invoked"), 0.1f);
        h.Host.Time.timeScale = 0;
        h.StepSeconds(1);
        Assert.Equal(0, body.position.X, 5);
        Assert.DoesNotContain("waited", Recorder.Calls);
        Assert.DoesNotContain("invoked", Recorder.Calls);
        h.Host.Time.timeScale = 1;
        h.StepSeconds(0.2f);
        Assert.Contains("waited", Recorder.Calls);
        Assert.Contains("invoked", Recorder.Calls);
        Assert.True(body.position.X > 0.1f);
    }

    /// <summary>
    /// Peer refers to a component on the template's own child, so a plain copy of the field would
    /// still point into the template. The copy must find the matching child of its own. It also
    /// comes out active although the template is hidden, and the template stays hidden.
    /// </summary>
    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_owns_its_lists()
    {
        GameObject? template = null;
        var h = Host(s =>
        {
            template = s.CreateObject("ArcadeBall");
            var child = s.CreateObject("Glow", template.transform);
            var r = template.AddComponent<Recorder>();
            r.Peer = child.AddComponent<Recorder>();
            r.Items.Add(1);
            template.SetActive(false);
        });
        var copy = h.Scene.Instantiate(template!, new Vector3(1, 2, 0));
        Assert.Contains("ArcadeBall", copy.name);
        Assert.True(copy.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);
        var cr = copy.GetComponent<Recorder>()!;
        Assert.Same(copy.transform.children[0].gameObject, cr.Peer!.gameObject);
        // Changes the copy's list and then reads the template's: a shared list would show 1 and 2
        // there.
        cr.Items.Add(2);
        Assert.Equal(new[] { 1 }, template!.GetComponent<Recorder>()!.Items);
        Assert.False(template.activeSelf);
    }

    /// <summary>
    /// The ball goes down at 6 with restitution 1, so it should leave the wall upwards at nearly
    /// the same speed. A handler called before the bounce was resolved would read about -6, and the
    /// check for more than 5 would fail.
    /// </summary>
    [Fact]
    public void Contact_handlers_run_after_the_step_and_read_the_velocity_after_the_bounce()
    {
        BounceProbe? probe = null;
        var h = Host(s =>
        {
            var wall = s.CreateObject("wall", tag: "Wall");
            wall.transform.position = new Vector3(0, -1, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(10, 0.5f);
            var ball = s.CreateObject("ball");
            var rb = ball.AddComponent<Rigidbody2D>();
            rb.isBullet = true;
            var c = ball.AddComponent<CircleCollider2D>();
            c.radius = 0.2f;
            c.restitution = 1;
            probe = ball.AddComponent<BounceProbe>();
        });
        h.Step();
        probe!.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -6);
        h.StepUntil(() => probe.VelocityAtContact is not null, 120);
        Assert.Equal("Wall", probe.OtherTag);
        Assert.True(probe.VelocityAtContact!.Value.Y > 5, $"velocity at contact {probe.VelocityAtContact}");
    }

    /// <summary>
    /// The impulse (4, -2) on mass 2 gives (2, -1). It is read without a step in between, so
    /// AddForce has to change the velocity at once and not on the next physics step.
    /// </summary>
    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass()
    {
        Rigidbody2D? body = null;
        var h = Host(s =>
        {
            var o = s.CreateObject("b");
            body = o.AddComponent<Rigidbody2D>();
            body.mass = 2;
            o.AddComponent<CircleCollider2D>();
        });
        h.Step();
        body!.AddForce(new Vector2(4, -2));
        Assert.Equal(new Vector2(2, -1), body.velocity);
    }

    /// <summary>
    /// The row with a shadow fixes the order line by line: shadow of "a", "a", shadow of "b", "b".
    /// Drawing all shadows first would give a, b, a, b. The other rows set no shadow colour and
    /// expect each line once.
    /// </summary>
    [Theory]
    [InlineData("one line", false, new[] { "one line" })]
    [InlineData("two\nlines", false, new[] { "two", "lines" })]
    [InlineData("a\nb", true, new[] { "a", "a", "b", "b" })]
    public void A_text_draws_each_of_its_lines_in_order_after_its_shadow(string text, bool shadow, string[] drawn)
    {
        var h = Host(s =>
        {
            var o = s.CreateObject("label");
            o.AddComponent<UIElement>();
            var t = o.AddComponent<UIText>();
            t.text = text;
            if (shadow) t.shadowColor = new Color(0, 0, 0, 0.5f);
        });
        h.Renderer.RecordTexts = true;

        h.Host.Draw(h.Renderer);

        Assert.Equal(drawn, h.Renderer.Texts);
    }

    /// <summary>
    /// Keeps background clears and sprite stamps and ignores other drawing. Both lists grow over
    /// successive draws, so a test that wants one frame alone must empty them first.
    /// </summary>
    private sealed class ClearLog : IRenderer
    {
        public readonly List<string> Clears = new();
        public readonly List<(float X, float Y, float W, float H, float Degrees, float Alpha)> Stamps = new();
        /// <summary>
        /// Invariant formatting keeps the decimal point the same under every culture, and three
        /// decimals hide small float errors, so the colours can be compared as text.
        /// </summary>
        private static string F(Color c) => FormattableString.Invariant($"{c.r:F3} {c.g:F3} {c.b:F3} {c.a:F3}");
        public void Clear(Color color) => Clears.Add($"clear {F(color)}");
        public void ClearGradient(Color top, Color bottom) => Clears.Add($"gradient {F(top)} / {F(bottom)}");
        public void DrawSprite(Sprite sprite, float cx, float cy, float w, float h, float rot, Color tint) => Stamps.Add((cx, cy, w, h, rot, tint.a));
        public void FillRect(float x, float y, float w, float h, Color color) { }
        public void FillRoundedRect(float x, float y, float w, float h, float r, Color color) { }
        public void StrokeRoundedRect(float x, float y, float w, float h, float r, float t, Color color) { }
        public void FillCircle(float cx, float cy, float r, Color color) { }
        public void DrawLine(float x1, float y1, float x2, float y2, float t, Color color) { }
        public void DrawText(string text, float x, float y, float size, Color color) { }
        public float MeasureText(string text, float size) => 0;
        public void PushClip(float x, float y, float w, float h) { }
        public void PopClip() { }
    }

    private sealed class DrawCount : Component, IUIDrawable
    {
        public int Draws;
        public int UIOrder => 0;
        public void DrawUI(DrawContext ctx) => Draws++;
    }

    /// <summary>
    /// The first draw must count nothing, as neither object has a UIElement yet. The elements are
    /// then added with no step before the second draw, so the renderer has to notice them by
    /// itself. A single count for each also shows that the child is not drawn a second time through
    /// its parent.
    /// </summary>
    [Fact]
    public void An_object_is_drawn_as_interface_from_the_frame_it_gains_a_layout_element_until_it_goes()
    {
        GameObject? o = null, child = null;
        DrawCount? own = null, under = null;
        var h = Host(s =>
        {
            o = s.CreateObject("later");
            own = o.AddComponent<DrawCount>();
            child = s.CreateObject("child", o.transform);
            under = child.AddComponent<DrawCount>();
        });
        h.Host.Draw(h.Renderer);
        Assert.Equal(0, own!.Draws);

        var e = o!.AddComponent<UIElement>();
        e.scaleWithTransform = true;
        o.transform.localScale = new Vector3(2, 2, 1);
        child!.AddComponent<UIElement>();
        h.Host.Draw(h.Renderer);
        Assert.Equal((1, 1), (own.Draws, under!.Draws));
        // Found through the element added after the first look, as the transform's scale above it.
        Assert.Equal(2 * e.ScreenScale, child.GetComponent<UIElement>()!.CanvasScale, 0.001f);
        Assert.Same(e, child.GetComponent<UIElement>()!.ParentElement);

        h.Scene.Destroy(o);
        // Destruction takes effect at the end of a frame, so a step is needed before the draw that
        // must leave the count at 1.
        h.Step();
        h.Host.Draw(h.Renderer);
        Assert.Equal(1, own.Draws);
    }

    /// <summary>
    /// A stamp is 1.5 times as long as wide, so 0.15 to 0.6 units, and with spacing 0.5 neighbours
    /// lie 0.075 to 0.3 apart. The path runs from -2 to -0.1, and 1.9 / 0.3 leaves room for six
    /// gaps even at the widest, so asking for five stamps is cautious.
    /// </summary>
    [Fact]
    public void A_stamped_trail_runs_back_from_the_object_thinning_and_fading_and_ends_at_a_jump()
    {
        TrailRenderer? trail = null;
        var h = Host(s =>
        {
            s.CreateObject("cam", tag: "MainCamera").AddComponent<Camera>();
            trail = s.CreateObject("flame").AddComponent<TrailRenderer>();
            trail.sprite = new Sprite("dot", 1, 1, [255, 255, 255, 255]);
            trail.time = 1f;
            trail.startWidth = 0.4f;
            trail.endWidth = 0.1f;
            trail.stretch = 1.5f;
            trail.spacing = 0.5f;
            trail.minVertexDistance = 0.05f;
            trail.breakDistance = 1f;
        });
        var t = trail!.transform;
        var log = new ClearLog();
        // Moves of 0.1 lie above minVertexDistance (0.05) and well below breakDistance (1), so the
        // path is recorded as one unbroken trail.
        for (var i = 0; i < 20; i++) { t.position = new Vector3(-2 + 0.1f * i, 0, 0); h.Step(); }
        h.Host.Draw(log);
        var stamps = log.Stamps;
        Assert.True(stamps.Count >= 5, $"{stamps.Count} stamps");
        // The tail is drawn first, the head last (on top), at the object; the picture's top points back along the path.
        for (var i = 1; i < stamps.Count; i++)
        {
            Assert.True(stamps[i].X > stamps[i - 1].X && stamps[i].W >= stamps[i - 1].W && stamps[i].Alpha >= stamps[i - 1].Alpha, $"stamp {i}: {stamps[i]} after {stamps[i - 1]}");
            Assert.Equal(-90, stamps[i].Degrees, 0.5f);
            Assert.Equal(stamps[i].W * 1.5f, stamps[i].H, 0.01f);
        }
        Assert.Equal(stamps[^1].Y, stamps[0].Y, 0.01f);
        // Stamps half a stamp's length apart where they sit.
        Assert.Equal(stamps[^1].H * 0.5f, stamps[^1].X - stamps[^2].X, stamps[^1].H * 0.1f);

        // Put far away: what is drawn starts there, nothing across the gap.
        var before = stamps[^1].X;
        // A move from -0.1 to 2 is 2.1 units, beyond breakDistance, so the trail must start
        // afresh. The following move of 0.3 stays below it and gives the new trail some length to
        // draw.
        t.position = new Vector3(2, 0, 0);
        h.Step();
        t.position = new Vector3(2.3f, 0, 0);
        h.Step();
        log.Stamps.Clear();
        h.Host.Draw(log);
        Assert.NotEmpty(log.Stamps);
        Assert.All(log.Stamps, s => Assert.True(s.X > before + 100, $"a stamp at {s.X}, the old head was at {before}"));
    }

    /// <summary>
    /// The wash is blended over the background by its alpha: at the top 0.5 × 1 + 0.5 × 0.2 = 0.6,
    /// and likewise 0.7 and 0.8. At the bottom, alpha 0 leaves the background as it was. Three
    /// draws give two entries, since CameraClearFlags.Nothing must not clear at all.
    /// </summary>
    [Fact]
    public void A_camera_wash_is_laid_over_the_background_colour_in_the_clear_itself()
    {
        Camera? cam = null;
        var h = Host(s => cam = s.CreateObject("cam", tag: "MainCamera").AddComponent<Camera>());
        cam!.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1);
        var log = new ClearLog();

        h.Host.Draw(log);
        // Half-transparent white over the top, clear black (no change) at the bottom; both opaque.
        cam.backgroundWash = (new Color(1, 1, 1, 0.5f), new Color(0, 0, 0, 0));
        h.Host.Draw(log);
        cam.clearFlags = CameraClearFlags.Nothing;
        h.Host.Draw(log);

        Assert.Equal(new[]
        {
            "clear 0.200 0.400 0.600 1.000",
            "gradient 0.600 0.700 0.800 1.000 / 0.200 0.400 0.600 1.000",
        }, log.Clears);
    }

    /// <summary>
    /// Neither the wall nor the sensor has a Rigidbody2D, yet both must hear of the ball. Stepping
    /// stops as soon as the wall has an entry, and the ball's log is read right then, so both sides
    /// have to be told by the end of the same step.
    /// </summary>
    [Fact]
    public void Both_objects_of_a_contact_hear_it_and_a_trigger_entry_is_not_a_solid_contact()
    {
        ContactLog? ball = null, wall = null, box = null;
        var h = Host(s =>
        {
            var w = s.CreateObject("wall", tag: "Wall");
            w.transform.position = new Vector3(0, -2, 0);
            w.AddComponent<BoxCollider2D>().size = new Vector2(10, 0.5f);
            wall = w.AddComponent<ContactLog>();
            var sensor = s.CreateObject("box", tag: "Box");
            sensor.transform.position = new Vector3(0, -1, 0);
            var bc = sensor.AddComponent<BoxCollider2D>();
            bc.size = new Vector2(10, 0.3f);
            bc.isTrigger = true;
            box = sensor.AddComponent<ContactLog>();
            var b = s.CreateObject("ball", tag: "Ball");
            var rb = b.AddComponent<Rigidbody2D>();
            rb.isBullet = true;
            b.AddComponent<CircleCollider2D>().radius = 0.2f;
            ball = b.AddComponent<ContactLog>();
        });
        h.Step();
        ball!.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -6);
        h.StepUntil(() => wall!.Seen.Count > 0, 120);

        // The ball passes through the trigger area, then strikes the wall; each side hears each contact once.
        Assert.Equal(new[] { "trigger:Box", "solid:Wall" }, ball.Seen);
        Assert.Equal(new[] { "trigger:Ball" }, box!.Seen);
        Assert.Equal(new[] { "solid:Ball" }, wall!.Seen);
    }

    /// <summary>
    /// Only the parents are switched, never the children themselves, so each effect has to travel
    /// down the hierarchy. "inner" sits two levels below the hidden object, which shows that the
    /// rule reaches past direct children.
    /// </summary>
    [Fact]
    public void Under_a_hidden_parent_a_child_gets_no_update_its_routines_stop_and_it_wakes_with_the_parent()
    {
        GameObject? panel = null, neverShown = null;
        Counter? bar = null;
        Recorder? late = null;
        var h = Host(s =>
        {
            panel = s.CreateObject("panel");
            var child = s.CreateObject("bar", panel.transform);
            bar = child.AddComponent<Counter>();
            child.AddComponent<Recorder>().Id = "bar";
            neverShown = s.CreateObject("hidden");
            var grandchild = s.CreateObject("inner", s.CreateObject("mid", neverShown.transform).transform);
            late = grandchild.AddComponent<Recorder>();
            late.Id = "late";
            neverShown.SetActive(false);
        });
        h.Step();
        var rec = bar!.GetComponent<Recorder>()!;
        rec.StartCoroutine(rec.Wait(0.2f, "countdown done"));
        // Taken while the 0.2 s wait is running, so the count includes it and must be one lower at
        // the end. Each later stretch of 0.5 s is longer than the wait, so a routine that was
        // merely paused, or never stopped, would have added its tag.
        var routines = h.Scene.Coroutines.RunningCount;
        panel!.SetActive(false);
        var updates = bar.Updates;
        h.StepSeconds(0.5f);
        Assert.Equal(updates, bar.Updates);
        Assert.Contains("bar.OnDisable", Recorder.Calls);
        panel.SetActive(true);
        h.StepSeconds(0.5f);
        Assert.True(bar.Updates > updates);
        // Hiding the panel ended the routine for good: showing it again does not resume it.
        Assert.DoesNotContain("countdown done", Recorder.Calls);
        Assert.Equal(routines - 1, h.Scene.Coroutines.RunningCount);

        Assert.DoesNotContain("late.Awake", Recorder.Calls);
        neverShown!.SetActive(true);
        Assert.Contains("late.Awake", Recorder.Calls);
        Assert.Contains("late.OnEnable", Recorder.Calls);
    }
}
