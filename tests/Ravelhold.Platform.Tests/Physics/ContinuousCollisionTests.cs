using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>Small, light bodies pushed fast (cartridges, magazines, debris) against thin solids.</summary>
public class ContinuousCollisionTests
{
    public enum Solid
    {
        /// <summary>A 0.2-thick floor made of a collider alone.</summary>
        ThinFloor,
        /// <summary>The same floor on a rigid body of static type.</summary>
        ThinFloorOnStaticBody,
        /// <summary>A 0.2-thick wall the body is thrown sideways into.</summary>
        ThinWall,
        /// <summary>A 0.2-thick platform on a kinematic body that stands still.</summary>
        ThinKinematicPlatform,
        /// <summary>A heavy dynamic slab resting on the floor, 0.2 thick.</summary>
        ThinDynamicSlab,
    }

    private static (PhysicsScene s, RigidBody2D piece, SceneObject solid) Throw(Solid solid, float speed, bool continuous)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = new Vector2(0, -9.81f);
        SceneObject target;
        bool sideways = solid == Solid.ThinWall;
        switch (solid)
        {
            case Solid.ThinFloorOnStaticBody:
                target = s.Box("Floor_Lower", new Vector2(0, 0), new Vector2(20, 0.2f), BodyType2D.Static);
                break;
            case Solid.ThinWall:
                target = s.Static("Wall", new Vector2(0, 0), new Vector2(0.2f, 20));
                break;
            case Solid.ThinKinematicPlatform:
                target = s.Box("Platform", new Vector2(0, 0), new Vector2(20, 0.2f), BodyType2D.Kinematic);
                break;
            case Solid.ThinDynamicSlab:
                s.Static("Floor_Lower", new Vector2(0, -1.1f), new Vector2(20, 2f));
                target = s.Box("Slab", new Vector2(0, 0), new Vector2(20, 0.2f));
                target.GetComponent<RigidBody2D>()!.Mass = 50f;
                break;
            default:
                target = s.Static("Floor_Lower", new Vector2(0, 0), new Vector2(20, 0.2f));
                break;
        }
        // A cartridge: a 0.2 box of little mass, starting 2 units away and thrown straight at the solid.
        var o = s.Box("Cartridge", sideways ? new Vector2(-2f, 0) : new Vector2(0, 2f), new Vector2(0.2f, 0.2f));
        var rb = o.GetComponent<RigidBody2D>()!;
        rb.Mass = 0.05f;
        rb.ContinuousCollision = continuous;
        s.Run(1);
        rb.Velocity = sideways ? new Vector2(speed, 0) : new Vector2(0, -speed);
        return (s, rb, target);
    }

    [Theory]
    [InlineData(Solid.ThinFloor, 20f)]
    [InlineData(Solid.ThinFloor, 45f)]
    [InlineData(Solid.ThinFloor, 90f)]
    [InlineData(Solid.ThinFloorOnStaticBody, 20f)]
    [InlineData(Solid.ThinFloorOnStaticBody, 90f)]
    [InlineData(Solid.ThinWall, 20f)]
    [InlineData(Solid.ThinWall, 90f)]
    [InlineData(Solid.ThinKinematicPlatform, 60f)]
    [InlineData(Solid.ThinDynamicSlab, 60f)]
    public void A_light_body_with_continuous_collision_stops_at_a_thin_solid_however_fast_it_comes(Solid solid, float speed)
    {
        var (s, piece, target) = Throw(solid, speed, continuous: true);
        var log = Log(piece.SceneObject);
        s.Run(90);

        var p = Pos(piece.SceneObject);
        if (solid == Solid.ThinWall) Assert.True(p.X < -0.15f, $"passed through the wall to x {p.X}");
        else Assert.True(p.Y > Pos(target).Y + 0.15f, $"passed through to y {p.Y}");
        // Told in the very step it reached the solid: 1.8 units between them, thrown at the end of frame 1.
        int arrival = 1 + (int)MathF.Ceiling(1.8f / (speed / 60f));
        Assert.Equal(new[] { $"{arrival}:collision:{target.Name}" }, log.Reports.Take(1));
        var normal = log.Normals[0];
        Assert.Equal(solid == Solid.ThinWall ? new Vector2(-1, 0) : new Vector2(0, 1), new Vector2(MathF.Round(normal.X, 3), MathF.Round(normal.Y, 3)));
    }

    [Fact]
    public void Continuous_collision_is_off_unless_asked_for_and_survives_cloning_and_type_changes()
    {
        var s = new PhysicsScene();
        var o = s.Box("Magazine", new Vector2(0, 3), new Vector2(0.3f, 0.15f));
        var rb = o.GetComponent<RigidBody2D>()!;
        Assert.False(rb.ContinuousCollision);

        rb.ContinuousCollision = true;
        o.SetActive(false);
        var copy = s.Scene.Instantiate(o).GetComponent<RigidBody2D>()!;
        Assert.True(copy.ContinuousCollision);

        // Turned kinematic and back (held in a hand, then dropped), it is still swept when it falls.
        copy.BodyType = BodyType2D.Kinematic;
        copy.BodyType = BodyType2D.Dynamic;
        s.Static("Floor_Lower", new Vector2(0, 0), new Vector2(20, 0.2f));
        copy.SceneObject.SetActive(true);
        s.Run(1);
        copy.Velocity = new Vector2(0, -80f);
        s.Run(60);
        Assert.True(Pos(copy.SceneObject).Y > 0.15f, $"fell through to {Pos(copy.SceneObject).Y}");
    }

    /// <summary>Pushes its body once, as a force during its first physics step.</summary>
    private sealed class Kicker : Component
    {
        public Vector2 Force;
        private bool _done;
        protected internal override void OnPhysicsStep()
        {
            if (_done) return;
            _done = true;
            GetComponent<RigidBody2D>()!.AddForce(Force);
        }
    }

    [Theory]
    [InlineData(ForceMode2D.Force)]
    [InlineData(ForceMode2D.Impulse)]
    public void A_push_from_rest_is_swept_in_the_very_step_it_acts(ForceMode2D mode)
    {
        // From rest 0.4 above a thin floor, pushed to 60 units/s: the first step alone would carry it through.
        var s = new PhysicsScene();
        s.Static("Floor_Lower", new Vector2(0, 0), new Vector2(20, 0.2f));
        var o = s.Box("Debris", new Vector2(0, 0.6f), new Vector2(0.2f, 0.2f));
        var rb = o.GetComponent<RigidBody2D>()!;
        rb.Mass = 0.05f;
        rb.ContinuousCollision = true;
        s.Run(1);
        var push = new Vector2(0, -0.05f * 60f);
        if (mode == ForceMode2D.Impulse) rb.AddForce(push, ForceMode2D.Impulse);
        else o.AddComponent<Kicker>().Force = push * 60f;
        var log = Log(o);
        s.Run(30);
        Assert.True(Pos(o).Y > 0.15f, $"passed through to y {Pos(o).Y}");
        Assert.Equal(new[] { "2:collision:Floor_Lower" }, log.Reports);
    }

    [Fact]
    public void A_thin_piece_spinning_fast_hits_a_wall_its_end_swings_into()
    {
        // A 1.2-long sliver turning a radian a step: its end passes the wall between two steps.
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var wall = s.Static("Wall", new Vector2(0, 0), new Vector2(0.2f, 6f));
        var o = s.Box("Debris", new Vector2(-0.6f, 0), new Vector2(1.2f, 0.04f));
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        var rb = o.GetComponent<RigidBody2D>()!;
        rb.Mass = 0.05f;
        rb.AngularDrag = 0;
        rb.ContinuousCollision = true;
        s.Run(1);
        rb.AngularVelocity = -60f * 180f / MathF.PI;
        var log = Log(wall);
        s.Run(10);
        Assert.Equal("2:collision:Debris", log.Reports.FirstOrDefault());
    }

    [Theory]
    [InlineData(false)] // sliding on the floor it lies on
    [InlineData(true)]  // skimming just over it without gravity, never touching
    public void A_cartridge_moving_fast_along_a_floor_rather_than_towards_it_is_not_swept_against_it(bool skimming)
    {
        // The search is only for solids the body heads for and does not touch yet: moving alongside costs nothing.
        var s = new PhysicsScene();
        s.Static("Floor_Lower", new Vector2(0, -0.1f), new Vector2(40, 0.2f));
        float y = skimming ? 0.08f : 0.05f;
        var o = s.Box("Cartridge", new Vector2(-10, y), new Vector2(0.2f, 0.1f));
        var rb = o.GetComponent<RigidBody2D>()!;
        rb.Mass = 0.02f;
        rb.ContinuousCollision = true;
        if (skimming) rb.GravityScale = 0;
        s.Run(30);
        rb.Velocity = new Vector2(8f, 0);
        s.Run(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rb.Velocity.X > 4f, $"still sliding at {rb.Velocity.X}");
        Assert.InRange(o.Transform.Position.Y, y - 0.01f, y + 0.02f); // on or over the floor, never into it
        Assert.True(allocated == 0, $"{allocated} bytes over 30 sliding frames");
    }

    /// <summary>Keeps its body awake with small pushes back and forth.</summary>
    private sealed class Jiggler : Component
    {
        public int Phase;
        private int _steps;
        protected internal override void OnPhysicsStep()
        {
            int f = _steps++ + Phase;
            GetComponent<RigidBody2D>()!.AddForce(new Vector2(f % 40 < 20 ? 0.1f : -0.1f, f % 50 == 0 ? 1.5f : 0f));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Awake_bodies_moving_slowly_on_every_kind_of_solid_step_without_allocating(bool continuous)
    {
        // Continuous collision is on for the world, so every step looks for fast pairs: bodies that did not ask for
        // it, the solids they touch, and bodies that asked but move too slowly to pass through anything must not
        // cost a search (the search allocates).
        var s = new PhysicsScene();
        s.Static("Floor_Lower", new Vector2(-10, -0.1f), new Vector2(20, 0.2f));
        s.Box("Floor_Upper", new Vector2(10, -0.1f), new Vector2(20, 0.2f), BodyType2D.Static);
        s.Box("Platform", new Vector2(0, 0.8f), new Vector2(3, 0.2f), BodyType2D.Kinematic);
        for (int i = 0; i < 30; i++)
        {
            var d = s.Box($"Debris{i}", new Vector2(-15 + i, 0.3f + (i % 3) * 0.25f), new Vector2(0.2f, 0.2f));
            d.AddComponent<Jiggler>().Phase = i * 7;
            d.GetComponent<RigidBody2D>()!.ContinuousCollision = continuous;
        }
        s.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 120 frames");
    }
}
