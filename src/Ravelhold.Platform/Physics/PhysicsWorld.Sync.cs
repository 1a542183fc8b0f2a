using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Ravelhold.Platform.Scene.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Ravelhold.Platform.Physics;

// Keeping Aether in step with the scene: registration, bindings of colliders to bodies, the game's moves and
// shape changes pushed in before a step, body settings and mass, and simulated poses written back after it.
public sealed partial class PhysicsWorld
{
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

    // ---- keeping Aether in step with the scene ----

    /// <summary>Aether refuses polygons thinner than this; such a shape is kept as a speck.</summary>
    private const float SliverArea = 1e-6f;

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
        // A dynamic body is made a bullet step by step, only while it heads fast for a solid it does not touch (see
        // GateSweep); a kinematic or static body that asks for continuous collision has the dynamic bodies near it
        // swept against it.
        body.IsBullet = false;
        body.IgnoreCCD = type == BodyType.Dynamic || !b.ContinuousCollision;
        body.IgnoreGravity = b.GravityScale != 1f;
        body.LinearDamping = b.LinearDrag;
        body.AngularDamping = b.AngularDrag;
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
}
