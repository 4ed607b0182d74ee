/*
 * Holds the two colliders and reads the rest from them on each access, so values can change after
 * the contact.
 */
using System.Numerics;

namespace Velomire.Engine;

/// <summary>A solid contact, as seen by one of its two objects.</summary>
public sealed class Collision2D(Collider2D other, Collider2D own)
{
    public Collider2D collider { get; } = other;
    public Collider2D otherCollider { get; } = own;
    public GameObject gameObject => collider.gameObject;
    public string tag => collider.gameObject.tag;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    /// <summary>
    /// Own velocity minus the other's, a missing rigidbody counting as still: 3 against -2 gives 5.
    /// </summary>
    public Vector2 relativeVelocity =>
        (otherCollider.attachedRigidbody?.velocity ?? Vector2.Zero) - (collider.attachedRigidbody?.velocity ?? Vector2.Zero);
}
