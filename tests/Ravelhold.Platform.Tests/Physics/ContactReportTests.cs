/*
 * Checks when, how often and to whom the physics world reports contacts. Log attaches a recorder
 * to an object, so it has to be called before Run; every report then becomes a line of the form
 * frame:collision:name, with the normal and relative velocity kept in lists beside it. Most tests
 * drop a body onto a static floor, run long enough for it to land, and compare the recorded lines
 * with the resting pose.
 */
using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

public class ContactReportTests
{
    /// <summary>
    /// The floor's top is at 0.5 and the box's underside at 1.5, so the box falls one unit and
    /// comes to rest with its centre at y = 1.
    /// </summary>
    private static (PhysicsScene, SceneObject box, SceneObject floor) Drop()
    {
        var s = new PhysicsScene();
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        var box = s.Box("Box", new Vector2(0, 2), new Vector2(1, 1));
        return (s, box, floor);
    }

    [Fact]
    public void Box_landing_on_floor_tells_both_once_with_normals_towards_each_receiver_and_relative_velocity()
    {
        var (s, box, floor) = Drop();
        var boxLog = Log(box);
        var floorLog = Log(floor);
        s.Run(120);

        var hit = Assert.Single(boxLog.Reports);
        Assert.Matches(@"^\d+:collision:Floor$", hit);
        // Swapping the name must give the floor's line exactly, so the frame number in front has
        // to match too: both sides hear of the landing in the same frame.
        Assert.Equal(hit.Replace("Floor", "Box"), Assert.Single(floorLog.Reports));

        Assert.Equal(0f, boxLog.Normals[0].X, 3);
        Assert.Equal(1f, boxLog.Normals[0].Y, 3);
        Assert.Equal(-1f, floorLog.Normals[0].Y, 3);

        // The floor stands still: seen from the box it comes up, seen from the floor the box comes down.
        Assert.True(boxLog.RelativeVelocities[0].Y > 1f, $"box sees {boxLog.RelativeVelocities[0]}");
        Assert.Equal(-boxLog.RelativeVelocities[0], floorLog.RelativeVelocities[0]);

        // The box rests on the floor: the body wrote its pose back into the transform.
        Assert.Equal(1.0f, box.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("polygon")]
    [InlineData("scaled box")]
    public void Every_shape_lands_on_the_floor_with_an_upward_normal(string shape)
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        var o = s.Scene.CreateObject(shape);
        o.Transform.Position = new Vector3(0, 3, 0);
        o.AddComponent<RigidBody2D>().Constraints = BodyConstraints2D.FreezeRotation;
        // Each shape reaches 0.5 below its centre, so one resting height of 1 fits them all. The
        // box is scaled after its collider was added, so the collider has to follow a later change
        // of scale; only its width grows.
        switch (shape)
        {
            case "circle": o.AddComponent<CircleCollider2D>().Radius = 0.5f; break;
            case "polygon": o.AddComponent<PolygonCollider2D>().Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0f, 0.8f), new(-0.5f, 0.5f)]; break;
            default: o.AddComponent<BoxCollider2D>(); o.Transform.LocalScale = new Vector3(3, 1, 1); break;
        }
        var log = Log(o);
        s.Run(120);
        Assert.Matches(":collision:Floor$", Assert.Single(log.Reports));
        Assert.Equal(1f, log.Normals[0].Y, 3);
        Assert.Equal(1f, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void Reports_arrive_after_the_step_and_before_the_frame_hooks_of_the_same_frame()
    {
        var (s, box, _) = Drop();
        var log = Log(box);
        log.LogFrames = true;
        s.Run(90);
        int i = log.Lines.FindIndex(l => l.Contains(":collision:"));
        Assert.True(i > 0);
        string frame = log.Lines[i].Split(':')[0];
        // The expected order is, for example, 35:collision:Floor directly followed by 35:frame.
        // The check after this one makes sure that the line before the report belongs to another
        // frame.
        Assert.Equal($"{frame}:frame", log.Lines[i + 1]);
        Assert.NotEqual($"{frame}:frame", log.Lines[i - 1]);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        var crate = s.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 3, 4);
        crate.AddComponent<RigidBody2D>();
        var hull = s.Scene.CreateObject("Hull", crate);
        // Only the child has a collider and only the parent has a body. The offset of 1 lets the
        // later check tell the child's place from the parent's.
        hull.Transform.LocalPosition = new Vector3(1, 0, 0);
        hull.AddComponent<BoxCollider2D>();
        var crateLog = Log(crate);
        var hullLog = Log(hull);

        s.Run(120);

        Assert.Matches(":collision:Floor$", Assert.Single(crateLog.Reports));
        Assert.Matches(":collision:Floor$", Assert.Single(hullLog.Reports));
        // The child is a fixture of the body: it rests on the floor with the body, z kept.
        Assert.Equal(1.0f, hull.Transform.Position.Y, 1);
        Assert.Equal(1.0f, hull.Transform.Position.X, 2);
        Assert.Equal(4f, crate.Transform.Position.Z);
    }

    [Fact]
    public void A_resting_body_does_not_report_again_while_it_stays_in_contact()
    {
        var (s, box, floor) = Drop();
        var log = Log(box);
        var floorLog = Log(floor);
        // Runs far longer than the fall takes, so a report repeated during contact would show up
        // as a second line.
        s.Run(300);
        Assert.Single(log.Reports);
        Assert.Single(floorLog.Reports);
    }

    [Fact]
    public void Kinematic_and_static_bodies_never_make_solid_contacts()
    {
        var s = new PhysicsScene();
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        // The lift spans y -0.3 to 0.7 and the floor -0.5 to 0.5, so they overlap from the start
        // and the empty logs cannot come from a lack of contact.
        var k = s.Box("Lift", new Vector2(0, 0.2f), new Vector2(1, 1), BodyType2D.Kinematic);
        var floorLog = Log(floor);
        var liftLog = Log(k);
        s.Run(10);
        Assert.Empty(floorLog.Reports);
        Assert.Empty(liftLog.Reports);
    }

    [Fact]
    public void Same_inputs_give_the_same_reports_in_the_same_order()
    {
        static List<string> RunOnce()
        {
            var s = new PhysicsScene();
            var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(20, 1));
            var zone = s.Static("Zone", new Vector2(0, 2), new Vector2(20, 0.5f), trigger: true);
            var log = Log(floor);
            var zoneLog = Log(zone);
            // Boxes stand 2 apart and are 0.8 wide, so they fall side by side without touching.
            // Each starts 0.3 higher than the one before, which spreads the arrivals over time.
            for (int i = 0; i < 8; i++) s.Box($"B{i}", new Vector2(-7 + 2 * i, 3 + 0.3f * i), new Vector2(0.8f, 0.8f));
            s.Run(120);
            return log.Lines.Concat(zoneLog.Lines).ToList();
        }

        var first = RunOnce();
        // Each of the eight boxes gives one line in the zone's log and one in the floor's.
        // Checking the count first keeps two empty runs from passing as equal.
        Assert.Equal(16, first.Count);
        Assert.Equal(first, RunOnce());
    }
}
