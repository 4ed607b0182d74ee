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
    /// <summary>When above 0, a dynamic body never leaves a step faster than this (units per second).</summary>
    public float maxSpeed { get; set; }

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

    /// <summary>A teleport: the body jumps to the transform, carrying no motion.</summary>
    internal void SyncFromTransform()
    {
        if (_body is null) return;
        var p = transform.position;
        _syncedVersion = transform.PositionVersion;
        _lastPlace = new Vector2(p.X, p.Y);
        if (_body.Position.X == p.X && _body.Position.Y == p.Y) return;
        _body.SetTransform(new AVec(p.X, p.Y), 0);
    }

    /// <summary>Game code moves kinematic and static bodies (and teleports dynamic ones) through the transform.</summary>
    internal void SyncFromTransform(float now)
    {
        if (_body is null) return;
        if (bodyType == RigidbodyType2D.Kinematic) { FollowTransform(now); return; }
        var v = transform.PositionVersion;
        if (v == _syncedVersion) return;
        var p = transform.position;
        _syncedVersion = v;
        if (_body.Position.X == p.X && _body.Position.Y == p.Y) return;
        _body.SetTransform(new AVec(p.X, p.Y), 0);
    }

    // A kinematic body stands where its transform is at every step, but carries the velocity of that
    // motion into the solver, so what it touches feels how it moves (friction on a swept paddle).
    private Vector2 _lastPlace;
    private float _lastMoveTime = float.NaN, _moveInterval;

    private void FollowTransform(float now)
    {
        var p = new Vector2(transform.position.X, transform.position.Y);
        var motion = Vector2.Zero;
        if (float.IsNaN(_lastMoveTime)) _lastMoveTime = now;
        else if (p != _lastPlace)
        {
            _moveInterval = now - _lastMoveTime;
            if (_moveInterval > 0) motion = (p - _lastPlace) / _moveInterval;
            _lastMoveTime = now;
        }
        // Frames are longer than steps: the motion holds until the next frame's move is due.
        else if (now - _lastMoveTime < _moveInterval) motion = new Vector2(_body!.LinearVelocity.X, _body.LinearVelocity.Y);
        _lastPlace = p;
        _syncedVersion = transform.PositionVersion;
        _body!.SetTransform(new AVec(p.X, p.Y), 0);
        _body.LinearVelocity = new AVec(motion.X, motion.Y);
    }

    internal void SyncToTransform()
    {
        if (_body is null || !_body.Enabled || bodyType != RigidbodyType2D.Dynamic) return;
        if (maxSpeed > 0)
        {
            var v = _body.LinearVelocity;
            var sq = v.X * v.X + v.Y * v.Y;
            if (sq > maxSpeed * maxSpeed) _body.LinearVelocity = v * (maxSpeed / MathF.Sqrt(sq));
        }
        transform.SetPositionFromPhysics(new Vector2(_body.Position.X, _body.Position.Y));
        _syncedVersion = transform.PositionVersion;
    }
}
