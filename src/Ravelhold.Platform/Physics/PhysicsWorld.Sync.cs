using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Ravelhold.Platform.Scene.Transform;
using Vector3 = System.Numerics.Vector3;

namespace Ravelhold.Platform.Physics;

// Keeping Aether in step with the scene: registration, bindings of colliders to bodies, the game's moves and
// shape changes pushed in before a step, body settings and mass, and simulated poses written back after it.
public sealed partial class PhysicsWorld
{
    // ---- registration (from the components) ----

    internal void Register(RigidBody2D b)
    {
        b.Id = ++_nextBodyId; // before anything can wake it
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
        b.Transform.PhysicsWatchers++;
        b.Watching = true;
        Wake(b);
        _bindingsDirty = true;
    }

    internal void Wake(RigidBody2D b)
    {
        if (b.Awake || b.World != this || b.Body == null) return;
        b.Awake = true;
        _woken.Add(b);
    }

    /// <summary>Takes the bodies woken since the last pass into the awake ones, in creation order.</summary>
    private void TakeWoken()
    {
        for (int k = 0; k < _woken.Count; k++)
        {
            var b = _woken[k];
            int lo = 0, hi = _awakeBodies.Count;
            if (hi == 0 || _awakeBodies[hi - 1].Id < b.Id) lo = hi;
            else
                while (lo < hi)
                {
                    int mid = (lo + hi) >>> 1;
                    if (_awakeBodies[mid].Id < b.Id) lo = mid + 1;
                    else hi = mid;
                }
            _awakeBodies.Insert(lo, b);
        }
        _woken.Clear();
    }

    /// <summary>After a step: the bodies with nothing left to do, out of every pass and at rest, are let go until woken.</summary>
    private void SettleBodies()
    {
        int kept = 0;
        for (int i = 0; i < _awakeBodies.Count; i++)
        {
            var b = _awakeBodies[i];
            var body = b.Body!;
            bool settled = !body.Enabled && !body.IsBullet && !Participates(b) && b.PendingForce == System.Numerics.Vector2.Zero
                && !b.MassDirty && !b.ConfigDirty && !b.FixturesMoved && b.Transform.Version == b.SeenVersion;
            if (settled) b.Awake = false;
            else _awakeBodies[kept++] = b;
        }
        _awakeBodies.RemoveRange(kept, _awakeBodies.Count - kept);
    }

    internal void Unregister(RigidBody2D b)
    {
        _bodies.Remove(b);
        if (b.Awake)
        {
            if (!_awakeBodies.Remove(b)) _woken.Remove(b);
            b.Awake = false;
        }
        if (b.Watching && b.SceneObjectOrNull is { } obj) obj.Transform.PhysicsWatchers--;
        b.Watching = false;
        for (int i = 0; i < b.Attached.Count; i++)
        {
            var c = b.Attached[i];
            c.Fixture = null; // removed with the body
            c.Bound = null;
            c.SweepValid = false;
        }
        b.Attached.Clear();
        if (b.Body != null) RemoveBody(b.Body);
        b.Body = null;
        _bindingsDirty = true;
    }

    internal void Register(Collider c)
    {
        c.Id = ++_nextColliderId;
        c.ShapeDirty = true;
        c.SweepValid = false;
        _colliders.Add(c);
        c.Transform.PhysicsWatchers++;
        c.Watching = true;
        Wake(c);
        _bindingsDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        if (c.Awake)
        {
            _awake.RemoveAt(AwakeIndex(c.Id));
            c.Awake = false;
        }
        if (c.Watching && c.SceneObjectOrNull is { } obj) obj.Transform.PhysicsWatchers--;
        c.Watching = false;
        DropFixture(c);
        if (c.Bound != null)
        {
            c.Bound.Attached.Remove(c);
            c.Bound.MassDirty = true;
            c.Bound = null;
        }
        if (c.StaticBody != null) RemoveBody(c.StaticBody);
        c.StaticBody = null;
    }

    /// <summary>
    /// Takes a body out of the library's world, with its tags and its fixtures' cleared first: the library's island
    /// and broad-phase arrays keep removed bodies and fixtures in their unused slots until they are written over, and
    /// through a tag each would keep a whole destroyed object (a stage's enemy, all its parts) alive.
    /// </summary>
    private void RemoveBody(Body body)
    {
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++) fixtures[i].Tag = null;
        body.Tag = null;
        _world.Remove(body);
    }

    /// <summary>An object with bodies or colliders on it moved (or an ancestor did): they are looked at again.</summary>
    internal void OnTransformMoved(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) Wake(c);
            else if (comps[i] is RigidBody2D b) Wake(b);
        }
    }

    /// <summary>A body taken back into the world: its colliders are in it again, so every pass looks at them.</summary>
    private void EnableBody(RigidBody2D b, bool enabled)
    {
        b.Body!.Enabled = enabled;
        if (!enabled) return;
        for (int i = 0; i < b.Attached.Count; i++) Wake(b.Attached[i]);
    }

    /// <summary>Puts a collider whose activity or enabling changed back among those every pass looks at.</summary>
    internal void Wake(Collider c)
    {
        if (c.Awake || c.World != this || c.Id == 0) return;
        c.Awake = true;
        int i = AwakeIndex(c.Id);
        _awake.Insert(~i, c);
    }

    /// <summary>Where the collider of this id is among the awake ones, or the complement of where it would go.</summary>
    private int AwakeIndex(int id)
    {
        int lo = 0, hi = _awake.Count - 1;
        if (hi < 0 || _awake[hi].Id < id) return ~(hi + 1); // a new collider goes last
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int at = _awake[mid].Id;
            if (at == id) return mid;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>
    /// An inactive or disabled collider that its last pass took out of the world entirely: no pass has anything to do
    /// with it until it is woken.
    /// </summary>
    /// <para>Or one of a body out of the world (a pooled bullet, switched off while it waits): its fixture is built and
    /// placed, and it waits with the body until either moves, the shape changes or the body is taken back.</para>
    private static bool Settled(Collider c)
    {
        if (c.SweepValid || c.StepMotion != System.Numerics.Vector2.Zero) return false;
        if (!(c.Enabled && c.SceneObject.ActiveInHierarchy))
            return c.Bound != null ? c.Fixture == null : c.StaticBody is not { Enabled: true };
        return c.Bound != null && c.Fixture is { Body.Enabled: false } && !c.ShapeDirty && c.Transform.Version == c.SeenVersion;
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
        if (b.Body.Enabled != part) EnableBody(b, part);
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

    /// <summary>Applies structural changes and the game's moves to the Aether world. Never runs inside a step.</summary>
    internal void Sync()
    {
        if (_world.IsLocked) return;
        if (_bindingsDirty) ResolveBindings();
        bool refilter = _filtersDirty;
        _filtersDirty = false;

        if (_woken.Count > 0) TakeWoken();
        var bodies = _awakeBodies;
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        // New filters reach every fixture, resting ones too.
        var colliders = refilter ? _colliders : _awake;
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i], refilter);
        if (_woken.Count > 0) TakeWoken(); // a collider's change can wake its body
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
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
                if (c.StaticBody != null) RemoveBody(c.StaticBody);
                c.StaticBody = null;
            }
            c.ShapeDirty = true;
            c.SweepValid = false;
            Wake(c);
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
        if (body.Enabled != part) EnableBody(b, part);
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
