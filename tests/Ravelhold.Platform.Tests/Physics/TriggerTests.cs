using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>Moves its object by setting the position every frame, like the game's bullets.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Step = new(0.85f, 0, 0);
        public bool Moving = true;
        protected internal override void OnFrame()
        {
            if (Moving) Transform.Position += Step;
        }
    }

    private static (PhysicsScene s, SceneObject bullet, SceneObject hit) BulletAndThinTrigger(float startX = -2.0f)
    {
        var s = new PhysicsScene();
        var hit = s.Static("Hit", new Vector2(0, 0), new Vector2(0.1f, 1f), trigger: true);
        var bullet = s.Box("Bullet_A", new Vector2(startX, 0), new Vector2(0.1f, 0.1f), BodyType2D.Kinematic);
        bullet.AddComponent<Mover>();
        return (s, bullet, hit);
    }

    [Fact]
    public void A_bullet_moved_by_position_that_jumps_over_a_thin_trigger_is_reported_once_to_both()
    {
        // Frame poses at x = -2.0 + 0.85k: -0.3 and 0.55 straddle the trigger [-0.05, 0.05]; none overlaps it.
        var (s, bullet, hit) = BulletAndThinTrigger();
        var hitLog = Log(hit);
        var bulletLog = Log(bullet);
        s.Run(12);

        Assert.Equal(new[] { "4:trigger:Bullet_A" }, hitLog.Reports);
        Assert.Equal(new[] { "4:trigger:Hit" }, bulletLog.Reports);
    }

    [Theory]
    [InlineData(BodyType2D.Kinematic, false)]
    [InlineData(BodyType2D.Dynamic, false)]
    [InlineData(BodyType2D.Kinematic, true)]   // a trigger bullet into a static trigger
    public void Trigger_pairs_need_only_one_side_with_a_body_of_any_type(BodyType2D type, bool bulletIsTrigger)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var hit = s.Static("Hit", new Vector2(0, 0), new Vector2(0.3f, 1f), trigger: true);
        var bullet = s.Box("Bullet_B", new Vector2(-2f, 0), new Vector2(0.1f, 0.1f), type, trigger: bulletIsTrigger);
        bullet.AddComponent<Mover>();
        var log = Log(hit);
        s.Run(8);
        Assert.Single(log.Reports);
    }

    [Fact]
    public void A_static_trigger_moved_across_a_resting_body_between_frames_is_reported()
    {
        // An enemy hit zone the game moves by its transform, sweeping over a bullet that stands still.
        var s = new PhysicsScene();
        var zone = s.Static("HitZone", new Vector2(-2f, 0), new Vector2(0.1f, 1f), trigger: true);
        zone.AddComponent<Mover>();
        var bullet = s.Box("Bullet_C", new Vector2(0, 0), new Vector2(0.1f, 0.1f), BodyType2D.Kinematic);
        var log = Log(bullet);
        s.Run(6);
        Assert.Equal(new[] { "4:trigger:HitZone" }, log.Reports);
    }

    [Fact]
    public void Two_static_colliders_never_make_a_trigger_report()
    {
        var s = new PhysicsScene();
        var hit = s.Static("Hit", new Vector2(0, 0), new Vector2(1f, 1f), trigger: true);
        var wall = s.Static("Wall", new Vector2(-2f, 0), new Vector2(0.1f, 0.1f));
        wall.AddComponent<Mover>();
        var log = Log(hit);
        s.Run(8);
        Assert.Empty(log.Reports);
    }

    [Fact]
    public void Parking_and_relaunching_reports_no_hit_along_the_jumps_and_a_new_hit_on_the_next_pass()
    {
        var (s, bullet, hit) = BulletAndThinTrigger();
        var log = Log(hit);
        var rb = bullet.GetComponent<RigidBody2D>()!;
        var mover = bullet.GetComponent<Mover>()!;
        s.Run(6); // through the trigger once
        Assert.Single(log.Reports);

        // Park off screen, then relaunch from the far side, as a pooled bullet does.
        mover.Moving = false;
        rb.Simulated = false;
        bullet.Transform.Position = new Vector3(-10, 0, 0);
        s.Run(2);
        bullet.Transform.Position = new Vector3(1.5f, 0, 0);
        rb.Simulated = true;
        s.Run(2);
        Assert.Single(log.Reports);

        // Flying back through the trigger is a new entry.
        mover.Step = new Vector3(-0.85f, 0, 0);
        mover.Moving = true;
        s.Run(4);
        Assert.Equal(2, log.Reports.Count());
    }

    [Theory]
    [InlineData(false)] // switched on in the same frame as it was placed
    [InlineData(true)]  // a jump longer than the sweep limit while simulated
    public void A_placed_body_is_not_swept_along_its_jump(bool stayedSimulated)
    {
        var s = new PhysicsScene();
        var hit = s.Static("Hit", new Vector2(0, 0), new Vector2(0.1f, 1f), trigger: true);
        // Toggled: a jump of 2, inside the sweep limit. Kept simulated: a jump of 4, past it.
        var bullet = s.Box("Bullet_A", new Vector2(stayedSimulated ? -1.5f : -1f, 0), new Vector2(0.1f, 0.1f), BodyType2D.Kinematic);
        var rb = bullet.GetComponent<RigidBody2D>()!;
        float target = stayedSimulated ? s.Physics.SweepMaxDistance : 1f;
        if (!stayedSimulated) rb.Simulated = false;
        s.Run(2);
        bullet.Transform.Position = new Vector3(target, 0, 0);
        rb.Simulated = true;
        var log = Log(hit);
        s.Run(2);
        Assert.Empty(log.Reports);
    }

    [Fact]
    public void A_body_staying_inside_reports_once_and_again_after_it_left_and_came_back()
    {
        var s = new PhysicsScene();
        var zone = s.Static("Zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var k = s.Box("Probe", new Vector2(0, 0), new Vector2(0.5f, 0.5f), BodyType2D.Kinematic);
        var log = Log(zone);
        s.Run(10);
        Assert.Equal(new[] { "1:trigger:Probe" }, log.Reports);
        k.Transform.Position = new Vector3(0, 1.5f, 0); // moved out, the move is within sweep range but ends outside
        s.Run(3);
        k.Transform.Position = new Vector3(0, 0.5f, 0);
        s.Run(3);
        Assert.Equal(new[] { "1:trigger:Probe", "14:trigger:Probe" }, log.Reports);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_static_solids_it_sweeps_past()
    {
        var s = new PhysicsScene();
        var wall = s.Static("Floor_Upper", new Vector2(0, 0), new Vector2(0.1f, 3f));
        var blade = s.Box("WeaponFrame", new Vector2(-2.0f, 0), new Vector2(0.1f, 0.1f), BodyType2D.Kinematic, trigger: true);
        blade.AddComponent<Mover>();
        var bladeLog = Log(blade);
        var wallLog = Log(wall);
        s.Run(6);
        Assert.Equal(new[] { "4:trigger:Floor_Upper" }, bladeLog.Reports);
        Assert.Equal(new[] { "4:trigger:WeaponFrame" }, wallLog.Reports);
    }

    [Fact]
    public void Circle_triggers_and_rotated_boxes_use_their_real_shape()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var ring = s.Scene.CreateObject("Ring");
        ring.AddComponent<CircleCollider2D>().IsTrigger = true; // radius 0.5 at the origin
        var diamond = s.Scene.CreateObject("Diamond");
        diamond.Transform.Position = new Vector3(3, 0, 0);
        diamond.Transform.EulerAngles = new Vector3(0, 0, 45);
        diamond.AddComponent<BoxCollider2D>().IsTrigger = true; // corners reach 0.707 from its centre

        // Passing the circle's corner region of its bounds and the diamond's cut-off corner touch neither shape.
        var probe = s.Box("Probe", new Vector2(0.45f, 0.45f), new Vector2(0.05f, 0.05f), BodyType2D.Kinematic);
        var probe2 = s.Box("Probe2", new Vector2(3.45f, 0.45f), new Vector2(0.05f, 0.05f), BodyType2D.Kinematic);
        var ringLog = Log(ring);
        var diamondLog = Log(diamond);
        s.Run(3);
        Assert.Empty(ringLog.Reports);
        Assert.Empty(diamondLog.Reports);

        probe.Transform.Position = new Vector3(0.3f, 0.3f, 0);
        probe2.Transform.Position = new Vector3(3.3f, 0.3f, 0);
        s.Run(1);
        Assert.Single(ringLog.Reports);
        Assert.Single(diamondLog.Reports);
    }
}
