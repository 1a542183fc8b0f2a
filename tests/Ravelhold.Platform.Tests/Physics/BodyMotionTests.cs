/*
 * Runs small physics scenes and compares velocities and transforms with values worked out by hand.
 * Most tests build a PhysicsScene, set up bodies, advance it with Run and read the result;
 * FreeBody supplies a lone body on which only the test's own pushes act. Data flows both ways:
 * transforms set by a test must reach the bodies before the next step, and each step writes the
 * bodies' poses back into the transforms. The last test calls Step and DeliverReports itself to
 * measure allocation.
 */
using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>Forces, gravity, constraints and how bodies follow and drive their transforms.</summary>
public class BodyMotionTests
{
    private const float Dt = GameTime.FixedDelta;

    /// <summary>
    /// Without a given gravity the world has none, and angular drag is off, so velocity and spin
    /// change only through what the test applies. The body is 0.5 wide and 2 high.
    /// </summary>
    private static (PhysicsScene, RigidBody2D) FreeBody(float mass, Vector2? gravity = null)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = gravity ?? Vector2.Zero;
        var o = s.Box("Body", Vector2.Zero, new Vector2(0.5f, 2f));
        var rb = o.GetComponent<RigidBody2D>()!;
        rb.Mass = mass;
        rb.AngularDrag = 0;
        return (s, rb);
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 2f, 4f, 2f)]          // impulse / mass, at once
    [InlineData(ForceMode2D.Impulse, 0.5f, 1f, 2f)]
    [InlineData(ForceMode2D.Force, 2f, 4f, 2f * Dt)]       // force / mass × one step
    [InlineData(ForceMode2D.Force, 0.25f, 1f, 4f * Dt)]
    public void Force_and_impulse_change_velocity_by_their_own_rules(ForceMode2D mode, float mass, float push, float expected)
    {
        var (s, rb) = FreeBody(mass);
        rb.AddForce(new Vector2(push, 0), mode);
        // An impulse must show in Velocity before any step has run. A force takes effect in the
        // step, so its cases are checked only after Run: 1 / 0.25 × Dt = 4 × Dt.
        if (mode == ForceMode2D.Impulse) Assert.Equal(expected, rb.Velocity.X, 4);
        s.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        s.Run(1); // a force lasts one step only
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Gravity_scale_multiplies_the_world_gravity(float scale)
    {
        var (s, rb) = FreeBody(3f, new Vector2(0, -10f));
        rb.GravityScale = scale;
        s.Run(10);
        // Speed gained is gravity × scale × steps × Dt, so a scale of 2.5 gives -250 × Dt after
        // ten steps. The mass of 3 does not appear, because gravity accelerates every mass alike.
        Assert.Equal(-10f * scale * 10 * Dt, rb.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(BodyConstraints2D.None, true, true)]
    [InlineData(BodyConstraints2D.FreezeRotation, true, false)]
    [InlineData(BodyConstraints2D.FreezeAll, false, false)]
    public void Constraints_hold_rotation_or_all_motion(BodyConstraints2D constraints, bool moves, bool turns)
    {
        var (s, rb) = FreeBody(1f, new Vector2(0, -9.81f));
        rb.Constraints = constraints;
        rb.AddForce(new Vector2(1, 1), ForceMode2D.Impulse);
        // Pushing upwards 0.25 to the right of the centre turns the body the same way as the
        // torque below, so the two cannot cancel out.
        rb.AddForceAtPosition(new Vector2(0, 1), new Vector2(0.25f, 0), ForceMode2D.Impulse);
        rb.AddTorque(2f, ForceMode2D.Impulse);
        rb.Velocity += new Vector2(0.5f, 0);
        s.Run(20);
        var t = rb.Transform;
        Assert.Equal(moves, t.Position.LengthSquared() > 0.01f);
        // Shifting by 180 before and after the wrap makes an angle just under a full turn count as
        // small: 359.5 becomes 539.5, wraps to 179.5 and leaves 0.5, which is not a turn.
        Assert.Equal(turns, MathF.Abs(EulerMath.Wrap(t.EulerAngles.Z + 180f) - 180f) > 1f);
        if (!moves) Assert.Equal(Vector2.Zero, rb.Velocity);

        // Released, a frozen body moves again.
        rb.Constraints = BodyConstraints2D.None;
        rb.AddForce(new Vector2(1, 0), ForceMode2D.Impulse);
        s.Run(1);
        // The fully frozen body starts from zero here, so the impulse of 1 on mass 1 has to supply
        // the speed by itself.
        Assert.True(rb.Velocity.X > 0.5f);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_pushes_dynamic_bodies()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var pusher = s.Box("Pusher", new Vector2(0, 0), new Vector2(1, 1), BodyType2D.Kinematic);
        var crate = s.Box("Crate", new Vector2(2, 0), new Vector2(1, 1));
        var log = Log(crate);
        pusher.GetComponent<RigidBody2D>()!.Velocity = new Vector2(3, 0);
        s.Run(60);
        Assert.Equal(3f, pusher.Transform.Position.X, 2);
        // After 60 frames the pusher's right side is at 3 + 0.5 = 3.5, which puts the centre of a
        // crate touching it at 4. The limit of 3.4 leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position.X}");
        Assert.Matches(":collision:Pusher$", Assert.Single(log.Reports));
        Assert.Equal(1f, log.Normals[0].X, 3); // from the pusher towards the crate
        Assert.Equal(3f, log.RelativeVelocities[0].X, 2);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Bounciness_decides_whether_a_falling_body_comes_back_up(float bounciness, bool bounces)
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        var ball = s.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        var rb = ball.AddComponent<RigidBody2D>();
        ball.AddComponent<CircleCollider2D>().Bounciness = bounciness;
        float maxUp = 0;
        for (int i = 0; i < 90; i++)
        {
            s.Run(1);
            // Keeps the highest upward speed of the whole run, since a bouncing ball may well be
            // falling again in the last frame.
            maxUp = MathF.Max(maxUp, rb.Velocity.Y);
        }
        Assert.Equal(bounces, maxUp > 2f);
    }

    [Fact]
    public void Torque_turns_the_transform_about_z_only_and_keeps_its_other_angles()
    {
        var (s, rb) = FreeBody(1f);
        var t = rb.Transform;
        t.EulerAngles = new Vector3(0, 180, 0); // mirrored, as a sprite facing left
        rb.AddTorque(1f, ForceMode2D.Impulse);
        s.Run(10);
        // Reads the axes and not the Euler angles, because different angle triples can describe
        // the same rotation. A turn about z alone leaves Right in the XY plane and Forward along
        // z, even for the mirrored body.
        var right = t.Right;
        Assert.True(MathF.Abs(right.Y) > 0.01f, "the body turned");
        Assert.Equal(0f, right.Z, 4);
        Assert.Equal(1f, t.Up.Length(), 4);
        Assert.Equal(0f, t.Forward.X, 4);
        Assert.Equal(0f, t.Forward.Y, 4);
    }

    [Fact]
    public void Setting_the_transform_moves_bodies_and_static_colliders_before_the_next_step()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var wall = s.Static("Wall", new Vector2(0, 0), new Vector2(1, 1));
        var body = s.Box("Body", new Vector2(5, 0), new Vector2(1, 1));
        // One step with the old poses first, so the changes below have to reach bodies that are
        // already in the world.
        s.Run(1);

        wall.Transform.Position = new Vector3(0, 4, 2);
        wall.Transform.EulerAngles = new Vector3(0, 0, 45);
        body.Transform.Position = new Vector3(5, 4, 7);
        s.Run(1);

        // This ray runs along y = 4 and would miss a wall whose collider had stayed at y = 0.
        Assert.True(s.Physics.Raycast(new Vector2(-3, 4), Vector2.UnitX, 20, out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Point.X, 3); // the rotated box's corner
        Assert.True(s.Physics.Raycast(new Vector2(5, 8), -Vector2.UnitY, 20, out hit));
        Assert.Equal("Body", hit.Collider.Name);
        Assert.Equal(7f, body.Transform.Position.Z);
        Assert.Equal(2f, wall.Transform.Position.Z);
    }

    [Fact]
    public void Parented_body_writes_back_its_world_pose()
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, 0), new Vector2(20, 1));
        var holder = s.Scene.CreateObject("Holder");
        holder.Transform.Position = new Vector3(3, 1, 0);
        var crate = s.Scene.CreateObject("Crate", holder);
        crate.Transform.LocalPosition = new Vector3(1, 3, 0);
        crate.AddComponent<RigidBody2D>();
        crate.AddComponent<CircleCollider2D>();
        s.Run(120);
        // The crate starts at world x 3 + 1 = 4 and falls straight down. Had the world pose been
        // stored as the local one, the holder's offset would be added again and x would read 7.
        Assert.Equal(4f, crate.Transform.Position.X, 2);
        Assert.Equal(1f, crate.Transform.Position.Y, 1);
        Assert.Equal(3f, holder.Transform.Position.X);
    }

    [Fact]
    public void Stepping_sixty_awake_bodies_allocates_nothing_of_our_own()
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        // Every resting box sits in the trigger, so the pair list is sorted and compared on every step.
        var zone = s.Static("Zone", new Vector2(0, 0.5f), new Vector2(40, 1f), trigger: true);
        Log(zone);
        var bodies = new List<RigidBody2D>();
        for (int i = 0; i < 60; i++)
        {
            // Lays out three rows of 20: box 25 stands at x = -15 + 5 × 1.5 = -7.5 and y = 1 + 1.2
            // = 2.2.
            var o = s.Box($"B{i}", new Vector2(-15 + (i % 20) * 1.5f, 1 + (i / 20) * 1.2f), new Vector2(0.5f, 0.5f));
            bodies.Add(o.GetComponent<RigidBody2D>()!);
        }
        void Frame(int f)
        {
            // The sideways push changes sign every 20 frames and a strong upward one comes every
            // 90, which keeps the boxes moving without driving them off the floor.
            foreach (var b in bodies) b.AddForce(new Vector2(f % 40 < 20 ? 2f : -2f, f % 90 == 0 ? 40f : 0f));
            s.Physics.Step(Dt);
            s.Physics.DeliverReports();
        }
        // The first 200 frames go unmeasured, so the boxes can land and buffers can grow. The
        // measured frames 200 to 319 include one upward push, at frame 270.
        for (int f = 0; f < 200; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 320; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 steps");
    }
}
