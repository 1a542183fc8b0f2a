/*
 * Times whole frames of a scene in which trigger zones keep moving relative to the objects that
 * carry them. Setup builds two floors, eight rigs of the kind chosen by the Rig parameter and one
 * bullet, then runs the scene in before timing starts. From there the small components drive
 * everything from their frame and step hooks, and each measured frame carries on from the state
 * the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>
/// A whole frame with hit zones that move against the body carrying them: eight walking puppets whose four trigger
/// zones hang on bones a looping clip moves, or eight holders scaled 1.5 × 1 whose turning arms carry four static
/// zones each. Two floors, and a bullet flying by position through the zones, as in a stage.
/// </summary>
[MemoryDiagnoser]
public class MovingZoneBenchmarks
{
    public enum Zones { AnimatedBonesOnWalkingBodies, StaticZonesUnderTurningScaledArms }

    private static readonly string[] Bones = ["Head", "Chest", "Arm", "Leg"];

    private FrameRunner _runner = null!;

    [Params(Zones.AnimatedBonesOnWalkingBodies, Zones.StaticZonesUnderTurningScaledArms)]
    public Zones Rig { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new GameScene(new PlatformServices(1));
        Floor(scene, "Floor_Lower", 6f);
        Floor(scene, "Floor_Upper", 9f);
        // One controller serves all eight puppets.
        var controller = Walk();
        for (int p = 0; p < 8; p++)
        {
            var root = scene.CreateObject($"Enemy{p}");
            // Even rigs go to the lower floor and odd ones to the upper. The 1.5-high feet box
            // reaches 0.75 below the root, so a puppet at 6.8 starts with its underside at 6.05,
            // just clear of the floor top at 6; 9.8 does the same over 9.
            root.Transform.Position = new Vector3(-6 + 1.6f * p, p % 2 == 0 ? 6.8f : 9.8f, 0);
            Transform holder = root.Transform;
            if (Rig == Zones.AnimatedBonesOnWalkingBodies)
            {
                var rb = root.AddComponent<RigidBody2D>();
                // With rotation frozen the puppet stays upright on its box while it walks.
                rb.Constraints = BodyConstraints2D.FreezeRotation;
                var feet = root.AddComponent<BoxCollider2D>();
                feet.Size = new Vector2(0.6f, 1.5f);
                // Walker sets the sideways speed each step, and without friction the floor does
                // not work against it.
                feet.Friction = 0;
                root.AddComponent<Walker>().Phase = p;
                root.AddComponent<Animator>().Controller = controller;
            }
            else
            {
                // Unequal scale on the root with the turning below it means the zones' shape in
                // the world changes with the arm's angle, not just their place. This rig has no
                // rigid body, so its zones are static colliders.
                root.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
                var arm = scene.CreateObject("Arm", root);
                // Each arm turns at its own rate, from 2 degrees a frame for the first to 3.75 for
                // the last, so the eight do not stay in step.
                arm.AddComponent<Turner>().DegreesPerFrame = 2f + p * 0.25f;
                holder = arm.Transform;
            }
            var body = scene.CreateObject("Body", holder);
            for (int b = 0; b < Bones.Length; b++)
            {
                var bone = scene.CreateObject(Bones[b], body);
                // Same rest position as the first and last keys in Walk; change the two together.
                bone.Transform.LocalPosition = new Vector3(0.3f * b - 0.4f, 0.2f * b, 0);
                var zone = bone.AddComponent<BoxCollider2D>();
                zone.Size = new Vector2(0.4f, 0.35f);
                zone.IsTrigger = true;
            }
        }
        var bullet = scene.CreateObject("Bullet_A");
        bullet.Transform.Position = new Vector3(-10, 7.2f, 0);
        bullet.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
        bullet.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.05f);
        bullet.AddComponent<Flyer>();

        _runner = new FrameRunner(scene);
        for (int f = 0; f < 1200; f++) _runner.RunFrame(); // past the JIT's first tiers
    }

    [Benchmark(Description = "frame: 8 puppets × 4 moving zones")]
    public void Frame() => _runner.RunFrame();

    private static void Floor(GameScene scene, string name, float top)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(0, top - 0.25f, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(24, 0.5f);
    }

    private static AnimatorController Walk()
    {
        const float len = 0.5f;
        var clip = new AnimationClip("Walk", len, loop: true);
        for (int i = 0; i < Bones.Length; i++)
        {
            // Path from the animated root down to the bone, so it has to match the object names
            // given in Setup.
            string path = "Body/" + Bones[i];
            float a = 0.1f + 0.05f * i;
            // The middle key shifts the bone by a on both axes, 0.1 for Head up to 0.25 for Leg.
            // First and last keys are equal, so the loop closes without a jump.
            clip.Position(path, [0, len / 2, len], [new Vector2(0.3f * i - 0.4f, 0.2f * i), new Vector2(0.3f * i - 0.4f + a, 0.2f * i + a), new Vector2(0.3f * i - 0.4f, 0.2f * i)]);
            clip.RotationZ(path, [0, len / 2, len], [0, 20 + 5 * i, 0]);
        }
        return new AnimatorController("puppet").AddState("Walk", clip);
    }

    /// <summary>Walks left and right across the floor, turning at the ends.</summary>
    private sealed class Walker : Component
    {
        public int Phase;
        private RigidBody2D _body = null!;
        private int _steps;

        protected internal override void OnStart() => _body = GetComponent<RigidBody2D>()!;

        protected internal override void OnPhysicsStep()
        {
            // Phase sets the puppets 37 steps apart in a cycle of 300, 150 steps left and 150
            // right. Puppet 7 starts at 259, so it walks right for 41 steps before it turns left.
            int f = _steps++ + Phase * 37;
            // Y is kept as it was so that falling and resting on the floor stay with the physics.
            _body.Velocity = new Vector2(f % 300 < 150 ? -0.8f : 0.8f, _body.Velocity.Y);
        }
    }

    private sealed class Turner : Component
    {
        public float DegreesPerFrame = 2.5f;
        protected internal override void OnFrame() => Transform.Rotate(0, 0, DegreesPerFrame);
    }

    /// <summary>Flies by position 0.85 units a frame, the way the game's bullets do, and wraps round.</summary>
    private sealed class Flyer : Component
    {
        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            // Counting from -10, the 24th move reaches 10.4, and the frame after that puts the
            // bullet back at -10, a cycle of 25 frames.
            p.X = p.X > 10 ? -10 : p.X + 0.85f;
            Transform.Position = p;
        }
    }
}
