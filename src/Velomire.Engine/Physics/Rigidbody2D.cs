using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velomire.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A physics body. Dynamic bodies move by physics; kinematic and static ones follow the transform.</summary>
public sealed class Rigidbody2D : Component
{
    private Body? _body;
    private int _syncedVersion = -1;
    private Vector2 _pendingVelocity;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;
    public float mass { get; set; } = 1f;
    /// <summary>Continuous collision against everything, for fast balls.</summary>
    public bool isBullet { get; set; }
    public bool fixedRotation { get; set; } = true;
    public float linearDamping { get; set; }

    internal Body? Body => _body;

    public Vector2 velocity
    {
        get => _body is null ? _pendingVelocity : new Vector2(_body.LinearVelocity.X, _body.LinearVelocity.Y);
        set
        {
            if (_body is null) { _pendingVelocity = value; return; }
            _body.LinearVelocity = new AVec(value.X, value.Y);
            if (value != Vector2.Zero) _body.Awake = true;
        }
    }

    public Vector2 position
    {
        get => _body is null ? new Vector2(transform.position.X, transform.position.Y) : new Vector2(_body.Position.X, _body.Position.Y);
        set
        {
            transform.position = new Vector3(value.X, value.Y, transform.position.Z);
            SyncFromTransform();
        }
    }

    /// <summary>An instantaneous impulse: the velocity changes by impulse / mass.</summary>
    public void AddForce(Vector2 impulse)
    {
        if (_body is null) { _pendingVelocity += impulse / mass; return; }
        _body.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
        _body.Awake = true;
    }

    protected internal override void OnCloned()
    {
        _body = null;
        _syncedVersion = -1;
    }

    protected internal override void Awake() => EnsureBody();

    internal Body EnsureBody()
    {
        if (_body is not null) return _body;
        var p = transform.position;
        var type = bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        _body = Scene.Physics.World.CreateBody(new AVec(p.X, p.Y), 0, type);
        _body.IsBullet = isBullet;
        _body.FixedRotation = fixedRotation;
        _body.LinearDamping = linearDamping;
        _body.AngularDamping = 0;
        _body.SleepingAllowed = false;
        _body.Tag = this;
        _body.LinearVelocity = new AVec(_pendingVelocity.X, _pendingVelocity.Y);
        _syncedVersion = transform.PositionVersion;
        Scene.Physics.Register(this);
        return _body;
    }

    /// <summary>Called by colliders after they add a fixture, to keep the chosen mass.</summary>
    internal void ApplyMass()
    {
        if (_body is null || bodyType != RigidbodyType2D.Dynamic) return;
        if (_body.FixtureList.Count > 0 && mass > 0) _body.Mass = mass;
    }

    protected internal override void OnEnable()
    {
        EnsureBody().Enabled = true;
        SyncFromTransform();
    }

    protected internal override void OnDisable()
    {
        if (_body is not null) _body.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (_body is null) return;
        Scene.Physics.Unregister(this);
        Scene.Physics.World.Remove(_body);
        _body = null;
    }

    /// <summary>Game code moves kinematic and static bodies (and teleports dynamic ones) through the transform.</summary>
    internal void SyncFromTransform()
    {
        if (_body is null) return;
        var v = transform.PositionVersion;
        if (v == _syncedVersion) return;
        var p = transform.position;
        _syncedVersion = v;
        if (_body.Position.X == p.X && _body.Position.Y == p.Y) return;
        _body.SetTransform(new AVec(p.X, p.Y), 0);
    }

    internal void SyncToTransform()
    {
        if (_body is null || !_body.Enabled || bodyType != RigidbodyType2D.Dynamic) return;
        transform.SetPositionFromPhysics(new Vector2(_body.Position.X, _body.Position.Y));
        _syncedVersion = transform.PositionVersion;
    }
}
