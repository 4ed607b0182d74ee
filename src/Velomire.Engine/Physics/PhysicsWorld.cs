/*
 * Runs one scene's Aether world and keeps its bodies and the game's transforms in agreement.
 * Bodies and colliders register themselves here; Step pushes transform changes into the world,
 * advances it, copies the results back and only then calls the contact handlers. Contacts found by
 * the solver wait as pairs in a list that Deliver empties, so no handler runs inside the solver.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velomire.Engine;

/// <summary>
/// The scene's 2D physics: one world with no gravity. Contact-begin events are collected during
/// the step and delivered after it, so handlers read the velocity after the bounce.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly List<(Collider2D a, Collider2D b)> _begun = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        World = new World(new AVec(0, 0));
        World.ContactManager.BeginContact = OnBeginContact;
    }

    internal World World { get; }
    internal Body? StaticBody { get; private set; }

    /// <summary>Physics steps taken in this scene (for tests and benchmarks).</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Sum of the steps taken so far. Kinematic bodies divide their movement by differences of this
    /// clock to get a velocity.
    /// </summary>
    private float _time;

    private bool OnBeginContact(Contact contact)
    {
        // Only fixtures tagged with a Collider2D are reported. Returning true leaves the contact
        // enabled, so the solver still resolves it.
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b) _begun.Add((a, b));
        return true;
    }

    /// <summary>
    /// The Contains check makes registering twice harmless; a duplicate would be synced twice per
    /// step.
    /// </summary>
    internal void Register(Rigidbody2D rb) { if (!_bodies.Contains(rb)) _bodies.Add(rb); }
    internal void Unregister(Rigidbody2D rb) => _bodies.Remove(rb);
    internal void Register(Collider2D c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    internal void Step(float dt)
    {
        // Game code moves kinematic and static bodies (and teleports dynamic ones) through the transform.
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].SyncShape();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].SyncFromTransform(_time);
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].SyncStaticFromTransform();
        _begun.Clear();
        World.Step(dt);
        StepCount++;
        _time += dt;
        // Must precede Deliver: this also applies maxSpeed, so handlers see final positions and
        // capped velocities.
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].SyncToTransform();
        Deliver();
    }

    private readonly List<Component> _receivers = new();

    private void Deliver()
    {
        for (var i = 0; i < _begun.Count; i++)
        {
            var (a, b) = _begun[i];
            // A handler for an earlier pair may have destroyed either collider.
            if (!a.IsAlive || !b.IsAlive) continue;
            var trigger = a.isTrigger || b.isTrigger;
            Send(a, b, trigger);
            Send(b, a, trigger);
        }
        _begun.Clear();
    }

    private void Send(Collider2D self, Collider2D other, bool trigger)
    {
        var go = self.gameObject;
        if (!go.activeInHierarchy || !GameObject.Alive(go) && !go.IsAlive) return;
        _receivers.Clear();
        // Handlers may add or remove components, so the loop runs over a copy.
        _receivers.AddRange(go.AllComponents);
        foreach (var c in _receivers)
        {
            if (!c.isActiveAndEnabled) continue;
            // When Contain returns true the exception is swallowed and the next component still
            // gets its call; otherwise it propagates.
            try
            {
                if (trigger) c.OnTriggerEnter2D(other);
                else c.OnCollisionEnter2D(new Collision2D(other, self));
            }
            catch (Exception e) when (_scene.Host.Contain(e, c, trigger ? "OnTriggerEnter2D" : "OnCollisionEnter2D")) { }
        }
    }

    internal Body EnsureStaticBody()
    {
        StaticBody ??= World.CreateBody(new AVec(0, 0), 0, BodyType.Static);
        return StaticBody;
    }

    public void Dispose()
    {
        _bodies.Clear();
        _colliders.Clear();
        World.Clear();
    }
}
