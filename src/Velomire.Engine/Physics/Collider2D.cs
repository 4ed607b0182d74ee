/*
 * Turns a collider's settings into physics fixtures and keeps them in step with its dimensions and
 * scale. Awake picks the body, either that of the object's Rigidbody2D or a static one owned here,
 * then registers the collider and builds. Subclasses provide BuildShapes and raise ShapeVersion
 * when a dimension changes; SyncShape compares that and the scale with what was last built, and
 * rebuilds on a difference. SyncStaticFromTransform moves the owned body only, and OnDestroy takes
 * down what was added.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velomire.Engine;

/// <summary>
/// A collider: solid, or a trigger area (sensor). It attaches to the object's Rigidbody2D, or to a
/// static body of its own that follows the transform. Its size follows the object's scale and can
/// be changed at run time.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly List<Fixture> _fixtures = new();
    private Body? _ownBody;
    private Rigidbody2D? _rb;
    private Vector3 _builtScale;
    /// <summary>
    /// ShapeVersion starts at 0, so -1 marks the shapes as not yet built.
    /// </summary>
    private int _builtShapeVersion = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison with a real position fails and
    /// the body is placed.
    /// </summary>
    private Vector3 _staticSyncedPos = new(float.NaN);
    protected int ShapeVersion;

    /// <summary>
    /// This and the three settings below are copied to fixtures in Rebuild; setting them does not
    /// raise ShapeVersion.
    /// </summary>
    public bool isTrigger { get; set; }
    public float friction { get; set; }
    public float restitution { get; set; }
    /// <summary>Colliders sharing the same negative group never touch each other.</summary>
    public short collisionGroup { get; set; }

    private Vector2 _offset;
    public Vector2 offset { get => _offset; set { _offset = value; ShapeVersion++; } }

    public Rigidbody2D? attachedRigidbody => _rb;

    protected internal override void OnCloned()
    {
        // Only forgets the references, removing nothing from a body; the clone's Awake then finds
        // or makes its own.
        _fixtures.Clear();
        _ownBody = null;
        _rb = null;
        _builtShapeVersion = -1;
        _staticSyncedPos = new Vector3(float.NaN);
    }

    protected internal override void Awake()
    {
        _rb = gameObject.GetComponent<Rigidbody2D>();
        if (_rb is null)
        {
            var p = transform.position;
            _ownBody = Scene.Physics.World.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Static);
            _ownBody.Tag = this;
            _staticSyncedPos = p;
        }
        Scene.Physics.Register(this);
        Rebuild();
    }

    protected internal override void OnEnable()
    {
        foreach (var f in _fixtures) EnableFixture(f, true);
        if (_ownBody is not null) _ownBody.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        foreach (var f in _fixtures) EnableFixture(f, false);
        if (_ownBody is not null) _ownBody.Enabled = false;
    }

    private static void EnableFixture(Fixture f, bool on)
    {
        // A disabled collider keeps its fixture but touches nothing.
        f.CollidesWith = on ? Category.All : Category.None;
        f.CollisionCategories = on ? Category.Cat1 : Category.None;
    }

    protected internal override void OnDestroy()
    {
        Scene.Physics.Unregister(this);
        var body = Body;
        if (body is not null)
        {
            // Removes only fixtures still on this body. A rigidbody's body outlives this step,
            // while an owned one is removed from the world below.
            foreach (var f in _fixtures) if (f.Body == body) body.Remove(f);
        }
        _fixtures.Clear();
        if (_ownBody is not null) { Scene.Physics.World.Remove(_ownBody); _ownBody = null; }
    }

    /// <summary>
    /// With a rigidbody, its existing body is used, or EnsureBody is asked for one while it is
    /// alive; the result may be null, which callers check.
    /// </summary>
    private Body? Body => _rb is not null ? _rb.Body ?? (_rb.IsAlive ? _rb.EnsureBody() : null) : _ownBody;

    internal void SyncShape()
    {
        if (_builtShapeVersion != ShapeVersion || transform.lossyScale != _builtScale) Rebuild();
    }

    internal void SyncStaticFromTransform()
    {
        if (_ownBody is null) return;
        var p = transform.position;
        if (p == _staticSyncedPos) return;
        // The angle passed is 0, so a static collider follows position but not rotation.
        _ownBody.SetTransform(new AVec(p.X, p.Y), 0);
        _staticSyncedPos = p;
    }

    private void Rebuild()
    {
        var body = Body;
        // Leaves before the built version and scale are recorded, so SyncShape still sees a
        // difference and tries again.
        if (body is null) return;
        foreach (var f in _fixtures) if (f.Body == body) body.Remove(f);
        _fixtures.Clear();
        _builtScale = transform.lossyScale;
        _builtShapeVersion = ShapeVersion;
        // A mirrored scale such as -2 becomes 2, keeping widths positive; offsets are therefore
        // not mirrored either.
        var s = new Vector2(MathF.Abs(_builtScale.X), MathF.Abs(_builtScale.Y));
        foreach (var shape in BuildShapes(s))
        {
            var f = body.CreateFixture(shape);
            f.IsSensor = isTrigger;
            f.Friction = friction;
            f.Restitution = restitution;
            f.CollisionGroup = collisionGroup;
            f.Tag = this;
            if (!isActiveAndEnabled && IsEnabledCalled == false && IsAwake && !gameObject.activeInHierarchy) EnableFixture(f, false);
            _fixtures.Add(f);
        }
        // Done after the loop, once the whole new set of fixtures is on the body.
        _rb?.ApplyMass();
    }

    /// <summary>The shapes in body space for the given absolute scale.</summary>
    protected abstract IEnumerable<Shape> BuildShapes(Vector2 scale);

    protected AVec ScaledOffset(Vector2 scale) => new(_offset.X * scale.X, _offset.Y * scale.Y);

    protected static Shape Box(float w, float h, AVec centre)
    {
        // CreateRectangle takes half extents, so width 4 passes 2; the 0.001 floor keeps a zero
        // size from collapsing the polygon.
        var verts = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(MathF.Max(w, 0.001f) / 2, MathF.Max(h, 0.001f) / 2, centre, 0);
        return new PolygonShape(verts, 1f);
    }

    protected static Shape Circle(float r, AVec centre) => new CircleShape(MathF.Max(r, 0.001f), 1f) { Position = centre };
}
