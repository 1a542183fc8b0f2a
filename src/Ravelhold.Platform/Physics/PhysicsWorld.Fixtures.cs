using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ravelhold.Platform.Physics;

// Fixtures from the colliders' shapes: built on a body, edited in place as the shape moves on it, dropped, and
// filtered by layer.
public sealed partial class PhysicsWorld
{
    /// <summary>Aether refuses polygons thinner than this; such a shape is kept as a speck.</summary>
    private const float SliverArea = 1e-6f;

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
        // The library's broad phase keeps a removed fixture in a free slot: untagged, it holds nothing of the scene.
        f.Tag = null;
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
}
