using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ravelhold.Platform.Physics;

// Continuous collision, body by body: the steps in which a body that asked for it goes through Aether's
// time-of-impact pass, and the measures of its shapes that decide them.
public sealed partial class PhysicsWorld
{
    /// <summary>The share of a body's and a solid's half thicknesses a step may cover before it is swept.</summary>
    private const float SweepMargin = 0.5f;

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
}
