/*
 * Checks what rays, point overlaps and closest-point queries answer for boxes, circles and
 * polygons, along with the bounds and the shape rules behind them. The tests place colliders at
 * known spots and compare the answers with values worked out by hand. Apart from the
 * squashed-collider test, they query without running a frame, so they also rely on the world
 * knowing about new or changed colliders at once.
 */
using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>Ray casts, point overlaps and closest points.</summary>
public class QueryTests
{
    // Along +x from the origin: a trigger at 2, a wall at 4 on layer "Wall", a crate at 6 on Default.
    private static (PhysicsScene, int wallLayer) Range()
    {
        var s = new PhysicsScene();
        int wall = s.Scene.Layers.Define("Wall");
        s.Static("Zone", new Vector2(2, 0), new Vector2(1, 1), trigger: true);
        // The layer is set on the object that Static returns, after its collider has been added.
        s.Static("Wall", new Vector2(4, 0), new Vector2(1, 1)).Layer = wall;
        s.Static("Crate", new Vector2(6, 0), new Vector2(1, 1));
        return (s, wall);
    }

    [Theory]
    [InlineData(true, PhysicsWorld.AllLayers, "Zone", 1.5f)]
    [InlineData(false, PhysicsWorld.AllLayers, "Wall", 3.5f)]
    [InlineData(false, 1u, "Crate", 5.5f)] // Default only
    public void A_ray_reports_the_closest_collider_it_may_hit(bool hitTriggers, uint mask, string expected, float distance)
    {
        var (s, _) = Range();
        // The direction has length 2, yet the expected distances are in world units: the zone's
        // near face is at 2 - 0.5 = 1.5. The direction's length must therefore not scale the
        // result.
        Assert.True(s.Physics.Raycast(Vector2.Zero, new Vector2(2, 0), 100, mask, hitTriggers, out var hit));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // The fraction is measured against the maximum distance of 100, so 1.5 gives 0.015.
        Assert.Equal(distance / 100f, hit.Fraction, 5);
        Assert.Equal(new Vector2(distance, 0), hit.Point);
        // The normal points back towards the ray's start, out of the face that was hit.
        Assert.Equal(-1f, hit.Normal.X, 4);
    }

    [Fact]
    public void A_ray_stops_at_its_distance_skips_ignore_raycast_by_default_and_misses_the_collider_it_starts_in()
    {
        var (s, _) = Range();
        // The zone's near face is at 1.5, so a ray of 1.4 ends just short of it.
        Assert.False(s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f, out _));
        s.Scene.FindObject("Zone")!.Layer = LayerTable.IgnoreRaycast;
        Assert.True(s.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 100, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        // The ray starts at the centre of the wall, which spans 3.5 to 4.5, and must pass out of
        // it to reach the crate.
        Assert.True(s.Physics.Raycast(new Vector2(4, 0), Vector2.UnitX, 100, out hit));
        Assert.Equal("Crate", hit.Collider.Name);
    }

    [Fact]
    public void Point_overlap_lists_every_collider_containing_the_point_on_the_mask()
    {
        var s = new PhysicsScene();
        int ui = s.Scene.Layers.IndexOf("UI");
        var icon = s.Static("OperationIcon", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        icon.Layer = ui;
        s.Static("FireButton", new Vector2(0.5f, 0), new Vector2(2, 2), trigger: true);
        // Covers the same area as FireButton but is disabled, so it must be missing from each
        // answer below.
        var off = s.Static("ReloadButton", new Vector2(0.5f, 0), new Vector2(2, 2));
        off.GetComponent<BoxCollider2D>()!.Enabled = false;
        s.Box("Crate", new Vector2(0.9f, 0.9f), new Vector2(0.5f, 0.5f));
        s.Static("Far", new Vector2(5, 5), new Vector2(1, 1));

        var results = new List<Collider>();
        // The point is inside the icon (up to 1), the button (-0.5 to 1.5 across) and the crate
        // (0.65 to 1.15 both ways). The names are compared in order, which here is the order of
        // creation.
        Assert.Equal(3, s.Physics.OverlapPoint(new Vector2(0.8f, 0.8f), results));
        Assert.Equal(new[] { "OperationIcon", "FireButton", "Crate" }, results.Select(c => c.Name));
        // A mask has one bit for each layer, so shifting 1 by the layer's index selects that layer
        // alone.
        Assert.Equal(1, s.Physics.OverlapPoint(new Vector2(0.8f, 0.8f), results, 1u << ui));
        Assert.Equal("OperationIcon", results[0].Name);
        // At x = 1.4 the point is past the icon's right edge at 1 and below the crate, which
        // leaves FireButton as the only enabled collider there.
        Assert.Equal("FireButton", s.Physics.OverlapPoint(new Vector2(1.4f, -0.5f))!.Name);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(3, 3)));
        Assert.False(off.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(0.5f, 0)));
    }

    /// <summary>
    /// Each row holds a shape name, the query point and the expected answer. The rotated case is a
    /// unit square turned by 45 degrees, whose corner lies on the x axis at half its diagonal, √0.5
    /// or about 0.707.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> ClosestCases => new()
    {
        { "box", new Vector2(0.2f, 0.1f), new Vector2(0.2f, 0.1f) },     // inside: the point itself
        { "box", new Vector2(3f, 0.2f), new Vector2(1f, 0.2f) },
        { "box", new Vector2(2f, 2f), new Vector2(1f, 0.5f) },           // nearest corner
        { "circle", new Vector2(0f, 3f), new Vector2(0f, 1f) },
        { "rotated", new Vector2(2f, 0f), new Vector2(MathF.Sqrt(0.5f), 0f) },
        { "polygon", new Vector2(0f, -2f), new Vector2(0f, 0f) },        // the triangle's bottom vertex
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void Closest_point_is_on_the_shape_or_the_point_itself(string shape, Vector2 point, Vector2 expected)
    {
        var s = new PhysicsScene();
        var o = s.Scene.CreateObject(shape);
        // The name from the data row picks the collider, and any name not listed becomes a
        // polygon. Radius, rotation and points are set afterwards, before the query.
        Collider c = shape switch
        {
            "box" => AddBox(o, new Vector2(2, 1)),
            "circle" => o.AddComponent<CircleCollider2D>(),
            "rotated" => AddBox(o, Vector2.One),
            _ => o.AddComponent<PolygonCollider2D>(),
        };
        if (c is CircleCollider2D circle) circle.Radius = 1f;
        if (shape == "rotated") o.Transform.EulerAngles = new Vector3(0, 0, 45);
        if (c is PolygonCollider2D poly) poly.Points = [new(-1, 1), new(1, 1), new(0, 0)]; // clockwise is accepted
        var q = c.ClosestPoint(point);
        Assert.Equal(expected.X, q.X, 4);
        Assert.Equal(expected.Y, q.Y, 4);
    }

    private static BoxCollider2D AddBox(SceneObject o, Vector2 size)
    {
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        return b;
    }

    /// <summary>
    /// Attribute arguments cannot hold Vector2 values, so the corners come as a flat list of x and
    /// y in turn.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 2f, 0f, 1f, 0.5f, 2f, 2f, 0f, 2f })] // dented
    [InlineData(new[] { 0f, 0f, 1f, 0f })]                          // too few
    public void A_concave_or_degenerate_polygon_is_refused(float[] xy)
    {
        var s = new PhysicsScene();
        var poly = s.Scene.CreateObject("p").AddComponent<PolygonCollider2D>();
        // Pairs the numbers up: ten floats make five corners, the third of which, (1, 0.5), dents
        // the right side inwards; four floats make only two.
        var points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        // The setter itself must throw, so a bad outline is refused on assignment and not at a
        // later step or query.
        Assert.Throws<ArgumentException>(() => poly.Points = points);
    }

    [Fact]
    public void Bounds_follow_scale_offset_and_mirroring()
    {
        var s = new PhysicsScene();
        var o = s.Scene.CreateObject("o");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.Transform.EulerAngles = new Vector3(0, 180, 0);
        var box = AddBox(o, Vector2.One);
        box.Offset = new Vector2(1, 0);
        // The offset of 1 is doubled by the scale and flipped by the half turn about y, which puts
        // the centre at 10 - 2 = 8. The half width is 0.5 × 2 = 1, hence 7 to 9.
        var b = box.Bounds;
        Assert.Equal(7f, b.Min.X, 4);
        Assert.Equal(9f, b.Max.X, 4);
        Assert.Equal(-0.5f, b.Min.Y, 4);
        Assert.True(box.OverlapPoint(new Vector2(8, 0)));
        Assert.True(s.Physics.Raycast(new Vector2(0, 0), Vector2.UnitX, 20, out var hit));
        Assert.Equal(7f, hit.Point.X, 3);
    }

    /// <summary>
    /// The y scale is zero in each case, so an x scale of 0 leaves a point and 1 leaves a line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]   // squashed flat
    [InlineData(1f, 45f)]  // squashed flat along a diagonal
    public void A_collider_squashed_to_nothing_neither_breaks_the_world_nor_contains_everything(float scaleX, float angle)
    {
        var s = new PhysicsScene();
        var o = s.Scene.CreateObject("Flat");
        o.Transform.LocalScale = new Vector3(scaleX, 0, 1);
        o.Transform.EulerAngles = new Vector3(0, 0, angle);
        var box = o.AddComponent<BoxCollider2D>();
        var body = s.Box("Body", new Vector2(6, 0.2f), new Vector2(0.5f, 0.5f));
        s.Run(3);
        // With the 45 degree turn, (3, 3) lies on the line the flat box runs along, but far past
        // its end near (0.35, 0.35), so a test of the sides alone would not rule it out.
        Assert.False(box.OverlapPoint(new Vector2(3, 3)));
        // The body stands clear of the flat box at x = 6, so falling below its starting height
        // shows that gravity still moves it.
        Assert.True(body.Transform.Position.Y < 0.2f, "the world still steps");
    }
}
