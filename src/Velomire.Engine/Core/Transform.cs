/*
 * Places an object in a parent tree and works out world position and scale on demand by walking up
 * the parents, so no cached world value can go stale. Parent links and the Children lists change
 * together. Moves made through the properties raise PositionVersion, while the physics write-back
 * leaves it alone, which is how the two are told apart. A parent's rotation plays no part in where
 * its children stand, and z is added without scaling.
 */
using System.Numerics;

namespace Velomire.Engine;

/// <summary>Position, uniform-or-not local scale, rotation (degrees about z) and parent of an object.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Transform? _parent;
    internal readonly List<Transform> Children = new();

    public Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Vector3 localScale { get; set; } = Vector3.One;
    public float rotation { get; set; }

    /// <summary>Bumped whenever game code sets the position, so physics knows to teleport the body.</summary>
    internal int PositionVersion;

    public Transform? parent
    {
        get => _parent;
        set
        {
            if (_parent == value) return;
            // Read under the old parent and written back under the new one, so the object stays
            // put in the world; localScale is not adjusted, so lossyScale may change.
            var world = position;
            _parent?.Children.Remove(this);
            _parent = value;
            _parent?.Children.Add(this);
            position = world;
        }
    }

    /// <summary>Sets the parent keeping the local position (used while building scenes).</summary>
    public void SetParent(Transform? newParent, bool keepWorld)
    {
        if (keepWorld) { parent = newParent; return; }
        _parent?.Children.Remove(this);
        _parent = newParent;
        _parent?.Children.Add(this);
        // The same local position can mean another world position under the new parent, so this
        // counts as a move.
        PositionVersion++;
    }

    public IReadOnlyList<Transform> children => Children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; PositionVersion++; }
    }

    public Vector3 position
    {
        get
        {
            if (_parent is null) return _localPosition;
            var ps = _parent.lossyScale;
            var pp = _parent.position;
            // A parent at x 10 with scale 2 puts a child with local x 3 at 16; the setter reverses
            // this, (16 - 10) / 2 = 3.
            return new Vector3(pp.X + _localPosition.X * ps.X, pp.Y + _localPosition.Y * ps.Y, pp.Z + _localPosition.Z);
        }
        set
        {
            if (_parent is null) { localPosition = value; return; }
            var ps = _parent.lossyScale;
            var pp = _parent.position;
            // On an axis where the parent's scale is zero no division is possible, so the local
            // value becomes 0.
            localPosition = new Vector3(
                ps.X == 0 ? 0 : (value.X - pp.X) / ps.X,
                ps.Y == 0 ? 0 : (value.Y - pp.Y) / ps.Y,
                value.Z - pp.Z);
        }
    }

    /// <summary>Physics writes body positions back without counting as a teleport.</summary>
    internal void SetPositionFromPhysics(Vector2 p)
    {
        // Writes the field, not the property, so PositionVersion stays as it is; z is kept because
        // physics has only x and y.
        if (_parent is null) _localPosition = new Vector3(p.X, p.Y, _localPosition.Z);
        else
        {
            var ps = _parent.lossyScale; var pp = _parent.position;
            _localPosition = new Vector3((p.X - pp.X) / ps.X, (p.Y - pp.Y) / ps.Y, _localPosition.Z);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = _parent; p is not null; p = p._parent)
                s = new Vector3(s.X * p.localScale.X, s.Y * p.localScale.Y, s.Z * p.localScale.Z);
            return s;
        }
    }

    public Transform? Find(string name)
    {
        // Looks at direct children only and returns the first match in list order.
        foreach (var c in Children)
        {
            if (c.gameObject.name == name) return c;
        }
        return null;
    }
}
