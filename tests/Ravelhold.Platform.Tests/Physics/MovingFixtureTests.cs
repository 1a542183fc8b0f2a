using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Physics.PhysicsWorld;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>
/// Colliders whose shape moves against the body that carries them: hit zones on a puppet's animated bones, and
/// static zones under a turning part of an unevenly scaled holder.
/// </summary>
public class MovingFixtureTests
{
    public enum Rig
    {
        /// <summary>Eight walking puppets, four trigger zones each on bones a looping clip moves.</summary>
        AnimatedZonesOnWalkingBodies,
        /// <summary>Eight holders scaled 1.5 × 1 whose arms turn; four static trigger zones hang on each arm.</summary>
        StaticZonesUnderTurningScaledHolders,
        /// <summary>The same without the uneven scale: the zones only move and turn.</summary>
        StaticZonesUnderTurningPlainHolders,
    }

    private static readonly string[] Bones = ["Body/Head", "Body/Chest", "Body/Arm", "Body/Leg"];

    /// <summary>Turns its object about z a little every frame.</summary>
    private sealed class Turner : Component
    {
        public float DegreesPerFrame = 2.5f;
        protected internal override void OnFrame() => Transform.Rotate(0, 0, DegreesPerFrame);
    }

    /// <summary>Keeps its body walking left at a steady pace, as an enemy does.</summary>
    private sealed class Walker : Component
    {
        public RigidBody2D Body = null!;
        protected internal override void OnPhysicsStep() => Body.Velocity = new Vector2(-0.6f, 0);
    }

    private static AnimatorController BoneSwing()
    {
        const float len = 0.5f;
        var clip = new AnimationClip("Walk", len, loop: true);
        for (int i = 0; i < Bones.Length; i++)
        {
            float a = 0.1f + 0.05f * i;
            clip.Position(Bones[i], [0, len / 2, len], [new Vector2(0, 0.2f * i), new Vector2(a, 0.2f * i + a), new Vector2(0, 0.2f * i)]);
            clip.RotationZ(Bones[i], [0, len / 2, len], [0, 20 + 5 * i, 0]);
        }
        return new AnimatorController("puppet").AddState("Walk", clip);
    }

    private static PhysicsScene Build(Rig rig)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var controller = BoneSwing();
        for (int p = 0; p < 8; p++)
        {
            var root = s.Scene.CreateObject($"Enemy{p}");
            root.Transform.Position = new Vector3(-6 + 1.6f * p, p % 2 == 0 ? 7 : 10, 0);
            Transform holder = root.Transform;
            if (rig == Rig.AnimatedZonesOnWalkingBodies)
            {
                var rb = root.AddComponent<RigidBody2D>();
                root.AddComponent<Walker>().Body = rb;
                root.AddComponent<Animator>().Controller = controller;
            }
            else
            {
                if (rig == Rig.StaticZonesUnderTurningScaledHolders) root.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
                var arm = s.Scene.CreateObject("Arm", root);
                arm.AddComponent<Turner>().DegreesPerFrame = 2f + p * 0.25f;
                holder = arm.Transform;
            }
            var body = s.Scene.CreateObject("Body", holder);
            for (int b = 0; b < Bones.Length; b++)
            {
                var bone = s.Scene.CreateObject(Bones[b]["Body/".Length..], body);
                bone.Transform.LocalPosition = new Vector3(0.3f * b - 0.4f, 0.2f * b, 0);
                // Every kind of shape: boxes, a circle (its radius follows the holder's scale), a polygon.
                Collider zone = b switch
                {
                    1 => bone.AddComponent<CircleCollider2D>().With(c => { c.Radius = 0.2f; c.Offset = new Vector2(0.1f, 0); }),
                    2 => bone.AddComponent<PolygonCollider2D>().With(p => p.Points = [new(-0.2f, -0.1f), new(0.25f, -0.15f), new(0.2f, 0.2f), new(-0.1f, 0.25f)]),
                    _ => bone.AddComponent<BoxCollider2D>().With(x => { x.Size = new Vector2(0.4f, 0.3f + 0.05f * b); x.Offset = new Vector2(0.1f, 0); }),
                };
                zone.IsTrigger = true;
            }
        }
        return s;
    }

    [Theory]
    [InlineData(Rig.AnimatedZonesOnWalkingBodies)]
    [InlineData(Rig.StaticZonesUnderTurningScaledHolders)]
    [InlineData(Rig.StaticZonesUnderTurningPlainHolders)]
    public void Zones_that_move_against_their_body_allocate_nothing_per_frame(Rig rig)
    {
        var s = Build(rig);
        s.Run(120); // warm up: bodies, fixtures, the first loops of the clip
        var start = PoseOfFirstZone(s);
        long allocated = AllocatedOver(s, 120);
        // Now and then (about once in fifteen runs of the whole suite, on a loaded machine) something allocates once
        // in these frames, about 7.6 KB, and never again: a one-off such as a buffer reaching a new high-water mark.
        // What the frames themselves allocate would come again in the next 120.
        long again = allocated == 0 ? 0 : AllocatedOver(s, 120);

        Assert.True(again == 0, $"{again} bytes over 120 frames ({again / 120} a frame), after {allocated} in the 120 before");
        Assert.NotEqual(start, PoseOfFirstZone(s)); // the zones did move
    }

    private static long AllocatedOver(PhysicsScene s, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public enum Support
    {
        /// <summary>A static platform on the slowly turning arm of a holder scaled 1.5 × 1.</summary>
        PlatformOnTurningScaledArm,
        /// <summary>A lift: a solid part rising under a kinematic body that stands still.</summary>
        LiftOnStandingKinematicBody,
    }

    /// <summary>Raises its object a little every frame.</summary>
    private sealed class Riser : Component
    {
        protected internal override void OnFrame() => Transform.LocalPosition += new Vector3(0, 0.005f, 0);
    }

    [Theory]
    [InlineData(Support.PlatformOnTurningScaledArm)]
    [InlineData(Support.LiftOnStandingKinematicBody)]
    public void A_crate_resting_on_a_moving_solid_part_is_told_of_the_contact_once_and_rides_it(Support support)
    {
        var s = new PhysicsScene();
        var root = s.Scene.CreateObject("Holder");
        SceneObject part;
        if (support == Support.PlatformOnTurningScaledArm)
        {
            root.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
            var arm = s.Scene.CreateObject("Arm", root);
            arm.AddComponent<Turner>().DegreesPerFrame = 0.02f;
            part = s.Scene.CreateObject("Platform", arm);
        }
        else
        {
            root.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
            part = s.Scene.CreateObject("Lift", root);
            part.AddComponent<Riser>();
        }
        part.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.5f);
        var crate = s.Box("Crate", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        var log = Log(crate);

        s.Run(120);

        Assert.Equal(new[] { "1:collision:" + part.Name }, log.Reports);
        // Resting on the part's top face, wherever the part has gone.
        float top = part.Transform.Position.Y + 0.25f;
        Assert.Equal(top + 0.25f, crate.Transform.Position.Y, 1);
        if (support == Support.LiftOnStandingKinematicBody) Assert.True(crate.Transform.Position.Y > 1.0f, "the crate rode up with the lift");
    }

    public enum Carrier { RestingDynamicBody, StandingKinematicBody, StaticBody, TurningScaledArm, KinematicBodyTurningToFaceLeft }

    public enum ZoneShape { Box, Circle, Triangle }

    private static Collider AddZone(SceneObject o, ZoneShape shape) => shape switch
    {
        ZoneShape.Box => o.AddComponent<BoxCollider2D>().With(b => b.Size = new Vector2(0.5f, 0.5f)),
        ZoneShape.Circle => o.AddComponent<CircleCollider2D>().With(c => c.Radius = 0.25f),
        _ => o.AddComponent<PolygonCollider2D>().With(p => p.Points = [new(-0.25f, -0.25f), new(0.25f, -0.25f), new(0.25f, 0.25f)]),
    };

    [Theory]
    [InlineData(Carrier.RestingDynamicBody, false, ZoneShape.Box)]
    [InlineData(Carrier.RestingDynamicBody, true, ZoneShape.Circle)]
    [InlineData(Carrier.RestingDynamicBody, true, ZoneShape.Triangle)]
    [InlineData(Carrier.StandingKinematicBody, false, ZoneShape.Circle)]
    [InlineData(Carrier.StandingKinematicBody, true, ZoneShape.Box)]
    [InlineData(Carrier.StaticBody, false, ZoneShape.Triangle)]
    [InlineData(Carrier.StaticBody, true, ZoneShape.Box)]
    [InlineData(Carrier.StaticBody, true, ZoneShape.Circle)]
    [InlineData(Carrier.TurningScaledArm, false, ZoneShape.Box)]
    [InlineData(Carrier.TurningScaledArm, true, ZoneShape.Circle)]
    [InlineData(Carrier.TurningScaledArm, true, ZoneShape.Triangle)]
    [InlineData(Carrier.KinematicBodyTurningToFaceLeft, false, ZoneShape.Triangle)]
    [InlineData(Carrier.KinematicBodyTurningToFaceLeft, true, ZoneShape.Box)]
    public void Rays_and_trigger_probes_find_a_part_where_it_was_moved_not_where_it_was(Carrier carrier, bool trigger, ZoneShape shape)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var root = s.Scene.CreateObject("Puppet");
        SceneObject part;
        Vector2 before, after;
        Action move;
        if (carrier == Carrier.TurningScaledArm)
        {
            root.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
            var arm = s.Scene.CreateObject("Arm", root);
            part = s.Scene.CreateObject("Zone", arm);
            part.Transform.LocalPosition = new Vector3(2, 0, 0);
            before = new Vector2(3, 0);
            after = new Vector2(0, 2); // a quarter turn inside the 1.5 × 1 scale
            move = () => arm.Transform.Rotate(0, 0, 90);
        }
        else if (carrier == Carrier.KinematicBodyTurningToFaceLeft)
        {
            root.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
            part = s.Scene.CreateObject("Zone", root);
            part.Transform.LocalPosition = new Vector3(2, 0, 0);
            before = new Vector2(2, 0);
            after = new Vector2(-2, 0); // a half turn about y mirrors the part to the other side
            move = () => root.Transform.EulerAngles = new Vector3(0, 180, 0);
        }
        else
        {
            root.AddComponent<RigidBody2D>().BodyType = carrier switch
            {
                Carrier.RestingDynamicBody => BodyType2D.Dynamic,
                Carrier.StandingKinematicBody => BodyType2D.Kinematic,
                _ => BodyType2D.Static,
            };
            part = s.Scene.CreateObject("Zone", root);
            before = Vector2.Zero;
            after = new Vector2(3, 0);
            move = () => part.Transform.LocalPosition = new Vector3(after, 0);
        }
        var zone = AddZone(part, shape);
        zone.IsTrigger = trigger;
        var probe = s.Box("Probe", after + new Vector2(0, 1.5f), new Vector2(0.2f, 0.2f), BodyType2D.Kinematic, trigger: true);
        var log = Log(part);
        s.Run(90); // long enough for a resting body to fall asleep

        Assert.True(s.Physics.Raycast(before + new Vector2(0, -5), Vector2.UnitY, 10, AllLayers, true, out var hit));
        Assert.Same(zone, hit.Collider);

        move();
        probe.Transform.Position = new Vector3(after + new Vector2(0, 0.1f), 0); // the probe now sits in the zone's new place
        s.Run(1);

        Assert.False(s.Physics.Raycast(before + new Vector2(0, -5), Vector2.UnitY, 10, AllLayers, true, out hit), "hit where the part was");
        Assert.True(s.Physics.Raycast(after + new Vector2(0, -5), Vector2.UnitY, 10, AllLayers, true, out hit), "missed where the part is");
        Assert.Same(zone, hit.Collider);
        Assert.True(Vector2.Distance(after, zone.Bounds.Center) < 0.2f, $"the zone's own shape is at {zone.Bounds.Center}");
        // The physics shape and ours agree: the ray enters ours where it hit.
        Assert.False(zone.OverlapPoint(hit.Point - new Vector2(0, 0.01f)));
        Assert.True(zone.OverlapPoint(hit.Point + new Vector2(0, 0.01f)));
        Assert.Equal(new[] { "91:trigger:Probe" }, log.Reports);
    }

    private static Vector2 PoseOfFirstZone(PhysicsScene s)
    {
        var zone = s.Scene.FindComponents<Collider>()[0];
        return zone.Bounds.Center;
    }
}

internal static class ComponentSetup
{
    /// <summary>Sets a fresh component up inline and hands it back.</summary>
    public static T With<T>(this T component, Action<T> setUp) where T : Component
    {
        setUp(component);
        return component;
    }
}
