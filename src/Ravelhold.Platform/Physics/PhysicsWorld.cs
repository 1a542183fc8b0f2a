using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Ravelhold.Platform.Scene.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Ravelhold.Platform.Physics;

/// <summary>
/// The scene's 2D physics over Aether.Physics2D. Each step: the game's moves are pushed into the bodies, the world
/// is stepped, simulated bodies write their pose back, and trigger overlaps are found by our own swept test.
/// Contact and trigger reports are only recorded during the step and handed to the components afterwards.
/// </summary>
/// <remarks>
/// Triggers are not Aether sensors: sensors allocate every step and Aether never pairs static or kinematic bodies,
/// while the game needs a kinematic bullet, moved by setting its position, to be seen entering a static trigger.
/// Every collider that belongs to a simulated rigid body (of any type) is swept from its centre at the previous
/// step to its centre now, against triggers (or, if it is a trigger itself, against every collider). A move is not
/// swept — it is a teleport — when the collider took no part in the previous step (just created, activated,
/// enabled or switched to simulated) or when it moved more than <see cref="SweepMaxDistance"/>; then only its pose
/// now is tested. A pair is reported once when it begins to overlap and again only after it has separated.
/// <para>Reports go to every component of the collider's object that overrides the hook, then to those of its rigid
/// body's object when that is another object; objects inactive at delivery are skipped. A component's own
/// <see cref="Component.Enabled"/> flag does not hold back contact hooks (it gates frame and step hooks only).</para>
/// <para>Solid contacts are Aether's own. A body with <see cref="RigidBody2D.ContinuousCollision"/> is swept by
/// Aether's time-of-impact pass in the steps where it heads fast for a solid it does not touch (see GateSweep);
/// every other body and every static collider is kept out of that pass.</para>
/// <para>A collider on a child that moves relative to its body (a hit zone on an animated bone), or a static collider
/// whose shape is skewed anew by an unevenly scaled, turning holder, keeps its fixture: the shape is edited in place,
/// so nothing is allocated and its contacts go on (a solid part begins touching a body once, not every frame).</para>
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const uint AllLayers = LayerTable.AllMask;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const uint DefaultRaycastLayers = LayerTable.AllMask & ~(1u << LayerTable.IgnoreRaycast);

    private const float MaxRayDistance = 1e5f;

    /// <summary>The share of a body's and a solid's half thicknesses a step may cover before it is swept.</summary>
    private const float SweepMargin = 0.5f;

    /// <summary>Aether refuses polygons thinner than this; such a shape is kept as a speck.</summary>
    private const float SliverArea = 1e-6f;

    static PhysicsWorld()
    {
        // Continuous collision is chosen body by body (RigidBody2D.ContinuousCollision). Aether's switch is global, so
        // it stays on and every body that did not ask, static floors included, is kept out of the time-of-impact
        // search, which allocates for each pair it looks at.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
    }

    private readonly GameScene _scene;
    private readonly World _world;
    private readonly List<RigidBody2D> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);

    private readonly List<ContactRecord> _contacts = new(64);
    private readonly List<TriggerPair> _pairsFound = new(64);
    private readonly List<TriggerPair> _triggerBegins = new(32);
    private List<ulong> _touching = new(64);
    private List<ulong> _touchingNext = new(64);
    private readonly List<Collision> _collisionPool = new(16);
    private int _collisionsRented;

    private readonly BeginContactDelegate _onBeginContact;
    private readonly PreSolveDelegate _onPreSolve;
    private readonly QueryReportFixtureDelegate _onTriggerCandidate;
    private readonly RayCastReportFixtureDelegate _onRayHit;
    private readonly QueryReportFixtureDelegate _onSweepCandidate;

    private bool _bindingsDirty;
    private bool _filtersDirty;
    private int _nextColliderId;

    private Collider? _mover;
    private RigidBody2D? _sweeper;
    private Vector2 _sweepVelocity;
    private float _sweepExtra, _sweepDt;
    private bool _sweepHit;
    private uint _rayMask;
    private bool _rayHitsTriggers;
    private Collider? _rayBest;
    private float _rayBestFraction;
    private AVec _rayBestPoint, _rayBestNormal;

    public PhysicsWorld(GameScene scene)
    {
        _scene = scene;
        _world = new World(new AVec(0f, -9.81f));
        _onBeginContact = OnBeginContact;
        _onPreSolve = OnPreSolve;
        _onTriggerCandidate = OnTriggerCandidate;
        _onRayHit = OnRayHit;
        _onSweepCandidate = OnSweepCandidate;
        _world.ContactManager.BeginContact = _onBeginContact;
        _world.ContactManager.PreSolve = _onPreSolve;
        scene.Layers.Changed += () => _filtersDirty = true;
    }

    public Vector2 Gravity
    {
        get => RigidBody2D.ToNumerics(_world.Gravity);
        set => _world.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>A collider that moves further than this between two steps is taken as placed, not swept along the jump.</summary>
    public float SweepMaxDistance { get; set; } = 2.5f;

    /// <summary>Whether ray casts without an explicit choice report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private LayerTable Layers => _scene.Layers;

    /// <summary>Live rigid bodies and colliders, for leak checks over long runs.</summary>
    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    // ---- queries ----

    /// <summary>
    /// The closest collider along the ray within <paramref name="distance"/> on the layers of <paramref name="layerMask"/>.
    /// A collider that contains the origin is not reported: the ray starts inside it and leaves it unhit.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, uint layerMask, bool hitTriggers, out RaycastHit2D hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(distance > 0)) return false;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        Sync();
        var end = origin + direction / len * distance;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _rayBest = null;
        _rayBestFraction = float.MaxValue;
        _world.RayCast(_onRayHit, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var best = _rayBest;
        _rayBest = null;
        if (best == null) return false;
        hit = new RaycastHit2D(best, RigidBody2D.ToNumerics(_rayBestPoint), RigidBody2D.ToNumerics(_rayBestNormal),
            _rayBestFraction * distance, _rayBestFraction);
        return true;
    }

    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
        => Raycast(origin, direction, distance, DefaultRaycastLayers, QueriesHitTriggers, out hit);

    private float OnRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider c) return -1f;
        if (!_rayHitsTriggers && c.IsTrigger) return -1f;
        if ((_rayMask & (1u << c.SceneObject.Layer)) == 0) return -1f;
        if (fraction < _rayBestFraction)
        {
            _rayBest = c;
            _rayBestFraction = fraction;
            _rayBestPoint = point;
            _rayBestNormal = normal;
        }
        return fraction;
    }

    /// <summary>
    /// Every collider taking part in physics (triggers included) that contains <paramref name="point"/>, on the layers of
    /// <paramref name="layerMask"/>, in the order they were added. <paramref name="results"/> is cleared first.
    /// </summary>
    public int OverlapPoint(Vector2 point, List<Collider> results, uint layerMask = AllLayers)
    {
        results.Clear();
        Sync();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.InWorld || (layerMask & (1u << c.SceneObject.Layer)) == 0) continue;
            if (ShapeMath.Contains(c.GetWorldShape(), point)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first collider (in the order added) that contains <paramref name="point"/>, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, uint layerMask = AllLayers)
    {
        Sync();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.InWorld || (layerMask & (1u << c.SceneObject.Layer)) == 0) continue;
            if (ShapeMath.Contains(c.GetWorldShape(), point)) return c;
        }
        return null;
    }

    // ---- registration (from the components) ----

    internal void Register(RigidBody2D b)
    {
        var m = Affine2.FromMatrix(b.Transform.LocalToWorld);
        b.SyncedPosition = m.Origin;
        b.SyncedAngle = m.Angle;
        b.SeenVersion = b.Transform.Version;
        var body = _world.CreateBody(new AVec(m.Tx, m.Ty), b.SyncedAngle, BodyType.Dynamic);
        body.Tag = b;
        b.Body = body;
        b.ConfigDirty = true;
        b.MassDirty = true;
        ApplyConfig(b);
        body.Enabled = Participates(b);
        _bodies.Add(b);
        _bindingsDirty = true;
    }

    internal void Unregister(RigidBody2D b)
    {
        _bodies.Remove(b);
        for (int i = 0; i < b.Attached.Count; i++)
        {
            var c = b.Attached[i];
            c.Fixture = null; // removed with the body
            c.Bound = null;
            c.SweepValid = false;
        }
        b.Attached.Clear();
        if (b.Body != null) _world.Remove(b.Body);
        b.Body = null;
        _bindingsDirty = true;
    }

    internal void Register(Collider c)
    {
        c.Id = ++_nextColliderId;
        c.ShapeDirty = true;
        c.SweepValid = false;
        _colliders.Add(c);
        _bindingsDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        DropFixture(c);
        if (c.Bound != null)
        {
            c.Bound.Attached.Remove(c);
            c.Bound.MassDirty = true;
            c.Bound = null;
        }
        if (c.StaticBody != null) _world.Remove(c.StaticBody);
        c.StaticBody = null;
    }

    internal void OnLayerChanged(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Fixture: not null } c && !_world.IsLocked) ApplyFilter(c);
    }

    internal void OnHierarchyChanged(SceneObject obj) => _bindingsDirty = true;

    internal void ResolveBindingsIfDirty()
    {
        if (_bindingsDirty && !_world.IsLocked) ResolveBindings();
    }

    internal void RefreshParticipation(RigidBody2D b)
    {
        if (b.Body == null || _world.IsLocked) return;
        bool part = Participates(b);
        if (b.Body.Enabled != part) b.Body.Enabled = part;
    }

    /// <summary>Brings a body's type, constraints and mass up to date before the game pushes it.</summary>
    internal void ApplyBodyConfigNow(RigidBody2D b)
    {
        if (b.Body == null || _world.IsLocked) return;
        if (_bindingsDirty || b.MassDirty) Sync();
        else if (b.ConfigDirty) ApplyConfig(b);
    }

    private static bool Participates(RigidBody2D b) => b.Simulated && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;

    // ---- frame entry points ----

    internal void Step(float dt)
    {
        Sync();

        var g = _world.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.Body!;
            // Aether only knows gravity on or off; other scales are made up with a force.
            if (body.Enabled && body.BodyType == BodyType.Dynamic && b.GravityScale != 1f && b.GravityScale != 0f)
                body.ApplyForce(g * (b.GravityScale * body.Mass));
        }
        for (int i = 0; i < _bodies.Count; i++) GateSweep(_bodies[i], g, dt);

        _world.Step(dt);

        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PendingForce = Vector2.Zero; // Aether clears its forces after the step
            WriteBack(_bodies[i]);
        }

        FindTriggerPairs();
    }

    /// <summary>Hands the contacts and trigger overlaps that began in the last step to the components.</summary>
    internal void DeliverReports()
    {
        _collisionsRented = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var r = _contacts[i];
            // The manifold normal points from A to B.
            DeliverCollision(r.A, r.B, -r.Normal, r.Point, r.VelocityB - r.VelocityA);
            DeliverCollision(r.B, r.A, r.Normal, r.Point, r.VelocityA - r.VelocityB);
        }
        _contacts.Clear();

        for (int i = 0; i < _triggerBegins.Count; i++)
        {
            var p = _triggerBegins[i];
            DeliverTrigger(p.First, p.Second);
            DeliverTrigger(p.Second, p.First);
        }
        _triggerBegins.Clear();
    }

    // ---- keeping Aether in step with the scene ----

    /// <summary>Applies structural changes and the game's moves to the Aether world. Never runs inside a step.</summary>
    internal void Sync()
    {
        if (_world.IsLocked) return;
        if (_bindingsDirty) ResolveBindings();
        bool refilter = _filtersDirty;
        _filtersDirty = false;

        for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i], refilter);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.ConfigDirty) ApplyConfig(b);
            if (b.MassDirty) ApplyMass(b);
            if (b.FixturesMoved)
            {
                // Fixtures edited in place keep their contacts; the broad phase still needs their new bounds, even
                // on a sleeping body, and new overlaps are paired before the step as for a new fixture.
                b.FixturesMoved = false;
                var body = b.Body!;
                var p = body.Position;
                body.SetTransform(ref p, body.Rotation);
                if (b.SolidFixturesMoved) WakeTouching(body);
                b.SolidFixturesMoved = false;
            }
        }
    }

    private void ResolveBindings()
    {
        _bindingsDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var nb = FindBody(c.SceneObject);
            if (nb == c.Bound) continue;
            DropFixture(c);
            if (c.Bound != null)
            {
                c.Bound.Attached.Remove(c);
                c.Bound.MassDirty = true;
            }
            c.Bound = nb;
            if (nb != null)
            {
                nb.Attached.Add(c);
                nb.MassDirty = true;
                if (c.StaticBody != null) _world.Remove(c.StaticBody);
                c.StaticBody = null;
            }
            c.ShapeDirty = true;
            c.SweepValid = false;
        }
    }

    private RigidBody2D? FindBody(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody2D rb && !rb.IsDestroyed && rb.Body != null && rb.World == this) return rb;
        }
        return null;
    }

    private void SyncBody(RigidBody2D b)
    {
        var body = b.Body!;
        bool part = Participates(b);
        if (body.Enabled != part) body.Enabled = part;
        var t = b.Transform;
        if (t.Version == b.SeenVersion) return;
        var m = Affine2.FromMatrix(t.LocalToWorld);
        b.SeenVersion = t.Version;
        var p = m.Origin;
        float angle = m.Angle;
        if (p == b.SyncedPosition && angle == b.SyncedAngle) return;
        b.SyncedPosition = p;
        b.SyncedAngle = angle;
        var ap = new AVec(p.X, p.Y);
        body.SetTransform(ref ap, angle);
        if (part && body.BodyType == BodyType.Dynamic) body.Awake = true;
    }

    private void SyncCollider(Collider c, bool refilter)
    {
        bool own = c.Enabled && c.SceneObject.ActiveInHierarchy;
        var b = c.Bound;
        var t = c.Transform;
        if (b == null)
        {
            if (!own)
            {
                if (c.StaticBody is { Enabled: true }) c.StaticBody.Enabled = false;
                c.SweepValid = false;
                return;
            }
            if (c.Fixture == null || c.ShapeDirty || t.Version != c.SeenVersion)
            {
                var m = Affine2.FromMatrix(t.LocalToWorld);
                c.SeenVersion = t.Version;
                var p = m.Origin;
                float angle = m.Angle;
                var ap = new AVec(p.X, p.Y);
                if (c.StaticBody == null)
                {
                    c.StaticBody = _world.CreateBody(ap, angle, BodyType.Static);
                    c.StaticBody.Tag = c;
                    c.StaticBody.IgnoreCCD = true;
                }
                var map = Affine2.Then(m, Affine2.InversePose(p, angle));
                bool reshaped = false;
                if (c.Fixture == null || c.ShapeDirty) BuildFixture(c, c.StaticBody, map);
                else if (!map.ApproxEquals(c.FixtureMap)) reshaped = PlaceFixture(c, c.StaticBody, map);
                // Moved, or reshaped where it stands: the broad phase learns the new bounds either way.
                if (c.StaticBody.Position != ap || c.StaticBody.Rotation != angle || reshaped)
                    c.StaticBody.SetTransform(ref ap, angle);
                if (reshaped && !c.IsTrigger) WakeTouching(c.StaticBody);
            }
            if (!c.StaticBody!.Enabled)
            {
                c.StaticBody.Enabled = true;
                c.SweepValid = false;
            }
        }
        else
        {
            if (!own)
            {
                if (c.Fixture != null)
                {
                    DropFixture(c);
                    b.MassDirty = true;
                }
                c.SweepValid = false;
                return;
            }
            if (c.Fixture == null || c.ShapeDirty || t.Version != c.SeenVersion)
            {
                var m = Affine2.FromMatrix(t.LocalToWorld);
                c.SeenVersion = t.Version;
                var map = Affine2.Then(m, Affine2.InversePose(b.SyncedPosition, b.SyncedAngle));
                if (c.Fixture == null || c.ShapeDirty)
                {
                    BuildFixture(c, b.Body!, map);
                    b.MassDirty = true;
                }
                else if (!map.ApproxEquals(c.FixtureMap))
                {
                    if (!PlaceFixture(c, b.Body!, map)) b.MassDirty = true; // built anew
                    else
                    {
                        b.FixturesMoved = true;
                        if (!c.IsTrigger)
                        {
                            b.MassDirty = true; // a solid part moved: so did the centre of mass
                            b.SolidFixturesMoved = true;
                        }
                    }
                }
            }
        }
        if (refilter && c.Fixture != null) ApplyFilter(c);
    }

    /// <summary>
    /// Moves a fixture's shape to <paramref name="map"/> by editing it in place, which allocates nothing and keeps its
    /// contacts (a rebuilt fixture loses them and reports its touches again). Falls back to a rebuild when the shape's
    /// kind or corner count has to change. True when edited in place; the caller refreshes the broad phase then.
    /// </summary>
    private bool PlaceFixture(Collider c, Body body, in Affine2 map)
    {
        if (!ReshapeInPlace(c, c.Fixture!.Shape, map))
        {
            BuildFixture(c, body, map);
            return false;
        }
        c.FixtureMap = map;
        c.WStale = true;
        return true;
    }

    /// <summary>
    /// A solid shape moved in place pushes what it touches, but Aether only solves contacts of awake bodies and does
    /// not wake anything for a shape edit: wake the carrier and every body it is paired with.
    /// </summary>
    private static void WakeTouching(Body body)
    {
        if (body.BodyType != BodyType.Static && body.Enabled) body.Awake = true;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var other = e.Other;
            if (other.BodyType != BodyType.Static && other.Enabled) other.Awake = true;
        }
    }

    private static bool ReshapeInPlace(Collider c, Shape shape, in Affine2 map)
    {
        if (c.IsCircle)
        {
            if (shape is not CircleShape circle) return false;
            c.GetLocalCircle(out var center, out float r);
            var wc = map.Apply(center);
            float radius = MathF.Max(r * map.MaxScale, 0.001f);
            if (circle.Radius != radius) circle.Radius = radius;
            circle.Position = new AVec(wc.X, wc.Y);
            return true;
        }

        int n = c.LocalPointCount;
        Span<Vector2> local = stackalloc Vector2[WorldShape.MaxVertices];
        Span<Vector2> v = stackalloc Vector2[WorldShape.MaxVertices];
        c.GetLocalPoints(local[..n]);
        bool mirrored = map.Determinant < 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float area2 = 0;
        for (int i = 0; i < n; i++)
        {
            v[i] = map.Apply(local[mirrored ? n - 1 - i : i]);
            min = Vector2.Min(min, v[i]);
            max = Vector2.Max(max, v[i]);
        }
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % n];
            area2 += a.X * b.Y - b.X * a.Y;
        }

        if (MathF.Abs(area2) * 0.5f < SliverArea)
        {
            // Still squashed flat: the speck follows the centre of the bounds, as when it was built.
            if (shape is not CircleShape speck) return false;
            var mid = (min + max) * 0.5f;
            speck.Position = new AVec(mid.X, mid.Y);
            return true;
        }

        // Aether's own hull may have dropped collinear corners when the fixture was built: then the counts differ.
        if (shape is not PolygonShape poly || poly.Vertices.Count != n) return false;
        var verts = poly.Vertices;
        var normals = poly.Normals;
        for (int i = 0; i < n; i++) verts[i] = new AVec(v[i].X, v[i].Y);
        for (int i = 0; i < n; i++)
        {
            var e = v[(i + 1) % n] - v[i];
            var normal = new AVec(e.Y, -e.X);
            normal.Normalize();
            normals[i] = normal;
        }
        // The density setter makes the shape recompute its area, centroid and inertia.
        poly.Density = poly.Density;
        return true;
    }

    private void BuildFixture(Collider c, Body body, in Affine2 map)
    {
        DropFixture(c);
        float density = c.IsTrigger ? 0f : 1f;
        Shape shape;
        if (c.IsCircle)
        {
            c.GetLocalCircle(out var center, out float radius);
            var wc = map.Apply(center);
            shape = new CircleShape(MathF.Max(radius * map.MaxScale, 0.001f), density) { Position = new AVec(wc.X, wc.Y) };
        }
        else
        {
            int n = c.LocalPointCount;
            Span<Vector2> local = stackalloc Vector2[WorldShape.MaxVertices];
            c.GetLocalPoints(local[..n]);
            var verts = new Vertices(n);
            bool mirrored = map.Determinant < 0;
            for (int i = 0; i < n; i++)
            {
                var v = map.Apply(local[mirrored ? n - 1 - i : i]);
                verts.Add(new AVec(v.X, v.Y));
            }
            // Aether refuses slivers; a shape squashed flat (zero size or scale) stays in the world as a speck.
            shape = verts.GetArea() < SliverArea
                ? new CircleShape(0.001f, density) { Position = verts.GetAABB().Center }
                : new PolygonShape(verts, density);
        }
        var f = body.CreateFixture(shape);
        f.Tag = c;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.Fixture = f;
        c.FixtureMap = map;
        c.ShapeDirty = false;
        c.WStale = true;
        ApplyFilter(c);
    }

    private static void DropFixture(Collider c)
    {
        var f = c.Fixture;
        if (f == null) return;
        c.Fixture = null;
        f.Body?.Remove(f);
    }

    private void ApplyFilter(Collider c)
    {
        var f = c.Fixture!;
        if (c.IsTrigger)
        {
            // Triggers never make Aether contacts; our own pass finds their overlaps.
            f.CollisionCategories = Category.None;
            f.CollidesWith = Category.None;
        }
        else
        {
            int layer = c.SceneObject.Layer;
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)(int)Layers.CollisionMask(layer);
        }
    }

    private static void ApplyConfig(RigidBody2D b)
    {
        b.ConfigDirty = false;
        var body = b.Body!;
        bool frozen = b.Constraints == BodyConstraints2D.FreezeAll;
        var type = b.BodyType switch
        {
            BodyType2D.Static => BodyType.Static,
            BodyType2D.Kinematic => BodyType.Kinematic,
            _ => frozen ? BodyType.Kinematic : BodyType.Dynamic,
        };
        if (body.BodyType != type)
        {
            body.BodyType = type;
            b.MassDirty = true;
        }
        if (frozen || type == BodyType.Static)
        {
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0f;
        }
        bool fixedRotation = b.Constraints != BodyConstraints2D.None;
        if (body.FixedRotation != fixedRotation)
        {
            body.FixedRotation = fixedRotation;
            b.MassDirty = true;
        }
        // A bullet is swept against every solid; a body that ignores the search is never swept nor swept against.
        // A dynamic body is made a bullet step by step, only while it moves fast (see GateSweep); a kinematic or static
        // body that asks for continuous collision has the dynamic bodies near it swept against it.
        body.IsBullet = false;
        body.IgnoreCCD = type == BodyType.Dynamic || !b.ContinuousCollision;
        body.IgnoreGravity = b.GravityScale != 1f;
        body.LinearDamping = b.LinearDrag;
        body.AngularDamping = b.AngularDrag;
    }

    /// <summary>
    /// The time-of-impact search allocates for every pair it looks at, so a body with continuous collision is a
    /// bullet only in the steps where it could pass through something: a solid it does not touch yet lies within the
    /// distance it travels (or its far end swings) this step, and that distance is more than half their two half
    /// thicknesses. A step shorter than that always ends overlapping the solid on the near side, where the contact
    /// pushes it back; the half is a margin. A resting, rolling or tumbling cartridge, or one sliding along the floor
    /// it lies on, costs nothing; the solids a body already touches hold it by their contacts however fast it pushes.
    /// </summary>
    private void GateSweep(RigidBody2D b, AVec gravity, float dt)
    {
        var body = b.Body!;
        if (!b.ContinuousCollision || body.BodyType != BodyType.Dynamic) return;
        bool fast = false;
        if (body.Enabled && body.Awake)
        {
            float accel = b.PendingForce.Length() / body.Mass;
            if (!body.IgnoreGravity) accel += gravity.Length();
            else accel += gravity.Length() * MathF.Abs(b.GravityScale);
            var v = RigidBody2D.ToNumerics(body.LinearVelocity);
            // Besides the velocity: what gravity and this step's pushes add, and how far the far end swings.
            float extra = accel * dt * dt + MathF.Abs(body.AngularVelocity) * b.SweepReach * dt;
            float travel = v.Length() * dt + extra;
            if (travel > SweepMargin * b.SweepThickness)
            {
                _sweepVelocity = v;
                _sweepExtra = extra;
                _sweepDt = dt;
                fast = UntouchedSolidWithin(b, body, travel);
            }
        }
        if (body.IsBullet == fast) return;
        body.IsBullet = fast;
        body.IgnoreCCD = !fast;
    }

    /// <summary>Whether a solid the body may collide with, and is not touching, lies within <paramref name="travel"/> of its shapes.</summary>
    private bool UntouchedSolidWithin(RigidBody2D b, Body body, float travel)
    {
        body.GetTransform(out var xf);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var attached = b.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var f = attached[i].Fixture;
            if (f == null || attached[i].IsTrigger) continue;
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            min = Vector2.Min(min, RigidBody2D.ToNumerics(box.LowerBound));
            max = Vector2.Max(max, RigidBody2D.ToNumerics(box.UpperBound));
        }
        if (min.X > max.X) return false;
        var reach = new Vector2(travel + nkast.Aether.Physics2D.Settings.LinearSlop);
        min -= reach;
        max += reach;
        var query = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        _sweeper = b;
        _sweepHit = false;
        _world.QueryAABB(_onSweepCandidate, ref query);
        _sweeper = null;
        return _sweepHit;
    }

    private bool OnSweepCandidate(Fixture other)
    {
        var b = _sweeper!;
        var body = b.Body!;
        if (other.Body == body || other.IsSensor || other.Body is not { Enabled: true }) return true;
        bool collides = false;
        var attached = b.Attached;
        for (int i = 0; i < attached.Count && !collides; i++)
        {
            var f = attached[i].Fixture;
            if (f == null || attached[i].IsTrigger) continue;
            collides = (f.CollidesWith & other.CollisionCategories) != 0 && (other.CollidesWith & f.CollisionCategories) != 0;
        }
        if (!collides) return true;
        // Only the part of the move that heads for the solid can carry the body through it.
        float approach = _sweepVelocity.Length();
        if (other.Tag is Collider oc)
        {
            var center = RigidBody2D.ToNumerics(body.WorldCenter);
            var toward = ShapeMath.ClosestPoint(oc.GetWorldShape(), center) - center;
            float len = toward.Length();
            if (len > 1e-6f) approach = MathF.Max(0f, Vector2.Dot(_sweepVelocity, toward) / len);
        }
        float step = approach * _sweepDt + _sweepExtra;
        if (step <= SweepMargin * (b.SweepThickness + HalfThickness(other.Shape))) return true;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var contact = e.Contact;
            if (contact.IsTouching && (contact.FixtureA == other || contact.FixtureB == other)) return true;
        }
        _sweepHit = true;
        return false; // one is enough
    }

    /// <summary>Half the thinnest solid part of a body, and how far its shapes reach from its centre of mass.</summary>
    private static void MeasureForSweeps(RigidBody2D b, Body body)
    {
        float inner = float.MaxValue, reach = 0;
        var center = body.LocalCenter;
        var attached = b.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.Fixture == null || c.IsTrigger) continue;
            var shape = c.Fixture.Shape;
            inner = MathF.Min(inner, HalfThickness(shape));
            if (shape is CircleShape circle) reach = MathF.Max(reach, (circle.Position - center).Length() + circle.Radius);
            else if (shape is PolygonShape poly)
                for (int k = 0; k < poly.Vertices.Count; k++) reach = MathF.Max(reach, (poly.Vertices[k] - center).Length());
        }
        b.SweepThickness = inner == float.MaxValue ? float.PositiveInfinity : inner;
        b.SweepReach = reach;
    }

    /// <summary>The distance from a shape's middle to its nearest side: half its thickness where it is thinnest.</summary>
    private static float HalfThickness(Shape shape)
    {
        if (shape is CircleShape circle) return circle.Radius;
        if (shape is not PolygonShape poly) return 0f;
        var verts = poly.Vertices;
        var normals = poly.Normals;
        var mid = AVec.Zero;
        for (int k = 0; k < verts.Count; k++) mid += verts[k];
        mid /= verts.Count;
        float inner = float.MaxValue;
        for (int k = 0; k < verts.Count; k++)
        {
            var n = normals[k];
            var toEdge = verts[k] - mid;
            inner = MathF.Min(inner, n.X * toEdge.X + n.Y * toEdge.Y);
        }
        return MathF.Max(inner, 0f);
    }

    private static void ApplyMass(RigidBody2D b)
    {
        b.MassDirty = false;
        var body = b.Body!;
        if (body.BodyType != BodyType.Dynamic) return;
        float area = 0;
        var attached = b.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.Fixture != null && !c.IsTrigger) area += c.Fixture.Shape.MassData.Area;
        }
        if (area > 1e-9f)
        {
            float density = b.Mass / area;
            for (int i = 0; i < attached.Count; i++)
            {
                var c = attached[i];
                if (c.Fixture != null && !c.IsTrigger) c.Fixture.Shape.Density = density;
            }
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = b.Mass;
        }
        MeasureForSweeps(b, body);
    }

    private static void WriteBack(RigidBody2D b)
    {
        var body = b.Body!;
        if (!body.Enabled || body.BodyType == BodyType.Static) return;
        var p = RigidBody2D.ToNumerics(body.Position);
        float angle = body.Rotation;
        if (p == b.SyncedPosition && angle == b.SyncedAngle) return;
        var t = b.Transform;
        if (angle != b.SyncedAngle)
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - b.SyncedAngle) * t.Rotation;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        t.Placed = false;
        b.SyncedPosition = p;
        b.SyncedAngle = angle;
        _ = t.LocalToWorld;
        b.SeenVersion = t.Version;
    }

    // ---- solid contacts (recorded inside the step) ----

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            contact.GetWorldManifold(out var normal, out FixedArray2<AVec> points);
            // A contact the filters turn down as it begins pushes nothing, and is no collision to report.
            if (!Kept(a, b, RigidBody2D.ToNumerics(normal))) return true;
            _contacts.Add(new ContactRecord
            {
                A = a,
                B = b,
                Normal = RigidBody2D.ToNumerics(normal),
                Point = RigidBody2D.ToNumerics(points[0]),
                VelocityA = RigidBody2D.ToNumerics(contact.FixtureA.Body.LinearVelocity),
                VelocityB = RigidBody2D.ToNumerics(contact.FixtureB.Body.LinearVelocity),
            });
        }
        return true;
    }

    // Aether enables every touching contact afresh each step before asking here, so a contact turned down now may
    // push again in a later step, once the filters say so.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var filterA = a.ContactFilter;
        var filterB = b.ContactFilter;
        // Aether asks about contacts whose boxes merely overlap, too: those have no points and push nothing anyway.
        if ((filterA == null && filterB == null) || contact.Manifold.PointCount == 0) return;
        contact.GetWorldManifold(out var normal, out _);
        if (!Kept(a, b, RigidBody2D.ToNumerics(normal))) contact.Enabled = false;
    }

    /// <summary>Whether the contact filters of both colliders keep their contact; the normal points from A to B.</summary>
    private static bool Kept(Collider a, Collider b, Vector2 normalAToB)
    {
        // Both filters are asked, whatever the first says.
        bool keepA = a.ContactFilter == null || a.ContactFilter.KeepContact(a, b, -normalAToB);
        bool keepB = b.ContactFilter == null || b.ContactFilter.KeepContact(b, a, normalAToB);
        return keepA && keepB;
    }

    // ---- triggers (our own swept pass, after the step) ----

    private void FindTriggerPairs()
    {
        float maxMove2 = SweepMaxDistance * SweepMaxDistance;
        float widest2 = 0; // the longest move of any collider: others may have crossed a mover's path too
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.InWorld)
            {
                c.SweepValid = false;
                c.StepMotion = Vector2.Zero;
                continue;
            }
            var s = c.GetWorldShape();
            var motion = c.SweepValid ? s.Center - c.PrevCenter : Vector2.Zero;
            float len2 = motion.LengthSquared();
            c.StepMotion = len2 > maxMove2 ? Vector2.Zero : motion;
            if (len2 <= maxMove2 && len2 > widest2) widest2 = len2;
        }
        var reach = new Vector2(MathF.Sqrt(widest2));

        _pairsFound.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var m = _colliders[i];
            if (m.Bound == null || !m.InWorld) continue;
            var s = m.WShape;
            var min = Vector2.Min(s.Min, s.Min - m.StepMotion) - reach;
            var max = Vector2.Max(s.Max, s.Max - m.StepMotion) + reach;
            var aabb = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
            _mover = m;
            _world.QueryAABB(_onTriggerCandidate, ref aabb);
        }
        _mover = null;

        var found = CollectionsMarshal.AsSpan(_pairsFound);
        SortByKey(found);
        _touchingNext.Clear();
        for (int i = 0; i < found.Length; i++)
        {
            ulong key = found[i].Key;
            if (_touchingNext.Count > 0 && _touchingNext[^1] == key) continue;
            _touchingNext.Add(key);
            if (_touching.BinarySearch(key) < 0) _triggerBegins.Add(found[i]);
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.InWorld) continue;
            c.PrevCenter = c.WShape.Center;
            c.SweepValid = true;
        }
    }

    private bool OnTriggerCandidate(Fixture fixture)
    {
        var m = _mover!;
        if (fixture.Tag is not Collider other || ReferenceEquals(other, m)) return true;
        if (!m.IsTrigger && !other.IsTrigger) return true;
        if (other.Bound != null && ReferenceEquals(other.Bound, m.Bound)) return true;
        if (!other.InWorld) return true;
        if (!Layers.Collides(m.SceneObject.Layer, other.SceneObject.Layer)) return true;
        if (ShapeMath.SweptOverlap(m.WShape, m.StepMotion - other.StepMotion, other.WShape))
            _pairsFound.Add(TriggerPair.Of(m, other));
        return true;
    }

    // ---- delivery ----

    private void DeliverCollision(Collider receiver, Collider other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        if (receiver.IsDestroyed || receiver.SceneObjectOrNull == null) return;
        if (_collisionsRented == _collisionPool.Count) _collisionPool.Add(new Collision());
        var col = _collisionPool[_collisionsRented++];
        col.Collider = other;
        col.Normal = normal;
        col.Point = point;
        col.RelativeVelocity = relativeVelocity;
        var obj = receiver.SceneObject;
        CallCollision(obj, col);
        var bodyObj = receiver.Bound?.SceneObjectOrNull;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) CallCollision(bodyObj, col);
    }

    private static void CallCollision(SceneObject obj, Collision col)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var k = comps[i];
            if (!k.IsDestroyed && HookInfo.Of(k.GetType()).Collision) k.OnCollisionBegin(col);
        }
    }

    private static void DeliverTrigger(Collider receiver, Collider other)
    {
        if (receiver.IsDestroyed || receiver.SceneObjectOrNull == null) return;
        var obj = receiver.SceneObject;
        CallTrigger(obj, other);
        var bodyObj = receiver.Bound?.SceneObjectOrNull;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) CallTrigger(bodyObj, other);
    }

    private static void CallTrigger(SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var k = comps[i];
            if (!k.IsDestroyed && HookInfo.Of(k.GetType()).Trigger) k.OnTriggerBegin(other);
        }
    }

    private struct ContactRecord
    {
        public Collider A, B;
        public Vector2 Normal, Point, VelocityA, VelocityB;
    }

    private readonly struct TriggerPair
    {
        public readonly ulong Key;
        public readonly Collider First, Second;

        private TriggerPair(ulong key, Collider first, Collider second)
        {
            Key = key;
            First = first;
            Second = second;
        }

        /// <summary>Ordered by the colliders' creation, so reports come in the same order on every run.</summary>
        public static TriggerPair Of(Collider a, Collider b) => a.Id < b.Id
            ? new TriggerPair(((ulong)(uint)a.Id << 32) | (uint)b.Id, a, b)
            : new TriggerPair(((ulong)(uint)b.Id << 32) | (uint)a.Id, b, a);
    }

    // Insertion sort: the pairs of a step are few and arrive nearly in order; Span.Sort with a comparer allocates.
    private static void SortByKey(Span<TriggerPair> pairs)
    {
        for (int i = 1; i < pairs.Length; i++)
        {
            var item = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > item.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = item;
        }
    }
}
