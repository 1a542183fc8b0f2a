using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Physics;

/// <summary>
/// A 2D collision shape on a scene object. It belongs to the nearest <see cref="RigidBody2D"/> on its object or an
/// ancestor; without one it is static and follows its transform. A trigger reports overlaps and never pushes.
/// Only x, y and the rotation about z of the transform matter (scale and mirroring are applied to the shape).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.2f;
    private float _bounciness;

    // Engine handles and caches: rebuilt for every copy, never copied.
    [CloneSkip] internal PhysicsWorld? World;
    [CloneSkip] internal int Id;
    [CloneSkip] internal RigidBody2D? Bound;
    [CloneSkip] internal Body? StaticBody;
    [CloneSkip] internal Fixture? Fixture;
    [CloneSkip] internal Affine2 FixtureMap;
    [CloneSkip] internal bool ShapeDirty = true;
    [CloneSkip] internal int SeenVersion = int.MinValue;
    [CloneSkip] internal readonly WorldShape WShape = new();
    [CloneSkip] internal int WVersion = int.MinValue;
    [CloneSkip] internal bool WStale = true;
    [CloneSkip] internal Vector2 PrevCenter;
    [CloneSkip] internal bool SweepValid;
    [CloneSkip] internal Vector2 StepMotion;
    [CloneSkip] internal bool Awake;
    [CloneSkip] internal bool Watching;

    /// <summary>A trigger reports overlaps (trigger-begin) and takes no part in solid contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeChanged(); } }
    }

    /// <summary>Surface friction against other solids (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0, value);
            if (Fixture != null) Fixture.Friction = _friction;
        }
    }

    /// <summary>
    /// Asked before every physics step about each solid contact this collider is in; a contact either party's filter
    /// turns down pushes nothing in that step. Null: every contact counts.
    /// </summary>
    public IContactFilter? ContactFilter { get; set; }

    /// <summary>How much of the approach speed a solid contact gives back (0 no bounce, 1 full).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Fixture != null) Fixture.Restitution = _bounciness;
        }
    }

    /// <summary>The rigid body this collider belongs to (on its object or the nearest ancestor), or null when static.</summary>
    public RigidBody2D? AttachedBody
    {
        get
        {
            World?.ResolveBindingsIfDirty();
            return Bound;
        }
    }

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var s = GetWorldShape();
            return new Bounds2D(s.Min, s.Max);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; a point inside is returned as it is.</summary>
    public Vector2 ClosestPoint(Vector2 point) => ShapeMath.ClosestPoint(GetWorldShape(), point);

    /// <summary>Whether the shape contains <paramref name="point"/>; false while the collider takes no part in physics.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (World == null) return false;
        World.Sync();
        return InWorld && ShapeMath.Contains(GetWorldShape(), point);
    }

    // ---- shape description, in the object's local space ----

    internal virtual bool IsCircle => false;

    /// <summary>Local corner points, counter-clockwise (polygon shapes).</summary>
    internal virtual int LocalPointCount => 0;

    internal virtual void GetLocalPoints(Span<Vector2> into) { }

    /// <summary>Local centre and radius (circles).</summary>
    internal virtual void GetLocalCircle(out Vector2 center, out float radius) { center = default; radius = 0; }

    /// <summary>
    /// Call from a shape's setters: the fixture (and the body's mass) is rebuilt before the next physics use.
    /// </summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        WStale = true;
        if (Bound != null) Bound.MassDirty = true;
        World?.Wake(this);
    }

    /// <summary>In the Aether world now: own fixture exists and its body is enabled.</summary>
    internal bool InWorld => Fixture != null && Fixture.Body is { Enabled: true };

    internal WorldShape GetWorldShape()
    {
        var t = SceneObjectOrNull?.Transform;
        if (t == null) return WShape;
        if (!WStale && t.Version == WVersion) return WShape;
        var m = Affine2.FromMatrix(t.LocalToWorld);
        if (IsCircle)
        {
            GetLocalCircle(out var c, out var r);
            WShape.SetCircle(m.Apply(c), r * m.MaxScale);
        }
        else
        {
            Span<Vector2> local = stackalloc Vector2[WorldShape.MaxVertices];
            int n = LocalPointCount;
            GetLocalPoints(local[..n]);
            WShape.SetPolygon(local[..n], m);
        }
        WVersion = t.Version;
        WStale = false;
        return WShape;
    }

    internal override void OnAttached()
    {
        World = Scene.Physics;
        World.Register(this);
    }

    internal override void OnDetached()
    {
        World?.Unregister(this);
        World = null;
    }

    internal override void OnActiveInHierarchyChanged(bool active) => World?.Wake(this);

    internal override void OnEnabledChanged() => World?.Wake(this);
}

/// <summary>A box of <see cref="Size"/> centred on <see cref="Offset"/> in the object's local space.</summary>
public sealed class BoxCollider2D : Collider
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    /// <summary>Width and height in local units, before the transform's scale; neither may be negative.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (value.X < 0 || value.Y < 0) throw new ArgumentOutOfRangeException(nameof(value), "box size cannot be negative");
            _size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The box's centre in the object's local space, before the scale.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; MarkShapeChanged(); } }

    internal override int LocalPointCount => 4;

    internal override void GetLocalPoints(Span<Vector2> into)
    {
        var h = _size * 0.5f;
        into[0] = _offset + new Vector2(-h.X, -h.Y);
        into[1] = _offset + new Vector2(h.X, -h.Y);
        into[2] = _offset + new Vector2(h.X, h.Y);
        into[3] = _offset + new Vector2(-h.X, h.Y);
    }
}

/// <summary>A circle of <see cref="Radius"/> centred on <see cref="Offset"/>; a non-uniform scale takes the larger axis.</summary>
public sealed class CircleCollider2D : Collider
{
    private float _radius = 0.5f;
    private Vector2 _offset;

    /// <summary>In local units, before the scale (the larger axis of a non-uniform one); not negative.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "radius cannot be negative");
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The circle's centre in the object's local space, before the scale.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; MarkShapeChanged(); } }

    internal override bool IsCircle => true;

    internal override void GetLocalCircle(out Vector2 center, out float radius)
    {
        center = _offset;
        radius = _radius;
    }
}

/// <summary>
/// A convex polygon of 3 to 8 points (either winding) shifted by <see cref="Offset"/>. A concave outline is refused
/// with an exception: split it into several convex polygon colliders.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];
    private Vector2 _offset;

    /// <summary>The outline in local space. Reading gives a copy, counter-clockwise.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = Validate(value);
            MarkShapeChanged();
        }
    }

    /// <summary>Added to every point, in the object's local space.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; MarkShapeChanged(); } }

    internal override int LocalPointCount => _points.Length;

    internal override void GetLocalPoints(Span<Vector2> into)
    {
        for (int i = 0; i < _points.Length; i++) into[i] = _points[i] + _offset;
    }

    private static Vector2[] Validate(Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Length;
        if (n < 3 || n > WorldShape.MaxVertices)
            throw new ArgumentException($"a polygon collider needs 3 to {WorldShape.MaxVertices} points, got {n}", nameof(points));
        float area2 = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area2 += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area2) < 1e-8f) throw new ArgumentException("the polygon has no area", nameof(points));
        var ccw = new Vector2[n];
        for (int i = 0; i < n; i++) ccw[i] = area2 > 0 ? points[i] : points[n - 1 - i];
        for (int i = 0; i < n; i++)
        {
            var e0 = ccw[(i + 1) % n] - ccw[i];
            var e1 = ccw[(i + 2) % n] - ccw[(i + 1) % n];
            if (e0.X * e1.Y - e0.Y * e1.X < -1e-7f)
                throw new ArgumentException("the polygon is concave; split it into convex polygon colliders", nameof(points));
        }
        return ccw;
    }
}

/// <summary>Decides, step by step, which solid contacts of a collider push.</summary>
public interface IContactFilter
{
    /// <summary>
    /// Whether the contact between <paramref name="self"/> and <paramref name="other"/> pushes in the coming step;
    /// <paramref name="normal"/> points from the other collider towards this one. Called inside the physics step:
    /// look, do not change the world.
    /// </summary>
    bool KeepContact(Collider self, Collider other, Vector2 normal);
}

/// <summary>A world-space axis-aligned box.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vector2 Center => (Min + Max) * 0.5f;
    /// <summary>Width and height.</summary>
    public Vector2 Size => Max - Min;
    /// <summary>Half the <see cref="Size"/>: from the centre to a corner.</summary>
    public Vector2 Extents => (Max - Min) * 0.5f;
    /// <summary>Whether <paramref name="p"/> lies in the box or on its edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// A begun solid contact as the receiver sees it. The instance is reused for later reports: read it in the hook and
/// copy what must be kept.
/// </summary>
public sealed class Collision
{
    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The object of the other party's collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The first contact point's normal, pointing from the other collider towards the receiver.</summary>
    public Vector2 Normal { get; internal set; }
    /// <summary>The first contact point, in world units.</summary>
    public Vector2 Point { get; internal set; }
    /// <summary>Velocity of the other body relative to the receiver's when the contact began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}

/// <summary>The first collider met by a ray.</summary>
public readonly record struct RaycastHit2D(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>The object of the collider hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
