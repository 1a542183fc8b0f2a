/*
 * Times a whole frame of a closed arena where 60 bodies are never left to settle, with and without
 * bullets flying through. Setup builds the arena, bodies and bullets and runs 240 frames first;
 * after that Pusher acts on the bodies in the physics step and Flyer moves the bullets in the
 * frame hook. The scene is not reset between calls, so each frame follows on from the one before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>
/// One whole frame with 60 dynamic bodies kept awake by pushes from their physics-step hooks, in an arena with a
/// floor, walls and a trigger zone along the floor, and a few bullets crossing it by position each frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private FrameRunner _runner = null!;

    /// <summary>
    /// The gap between the two rows is the cost of six bullets.
    /// </summary>
    [Params(0, 6)]
    public int Bullets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new GameScene(new PlatformServices(1));
        // The floor's top lies at y = 0 and it ends at x = ±20, exactly where the inner faces of
        // the walls stand. The trigger zone fills the space from 0 to 2 above it.
        Static(scene, "Floor", new Vector2(0, -0.5f), new Vector2(40, 1), trigger: false);
        Static(scene, "Wall_L", new Vector2(-20.5f, 10), new Vector2(1, 22), trigger: false);
        Static(scene, "Wall_R", new Vector2(20.5f, 10), new Vector2(1, 22), trigger: false);
        Static(scene, "Zone", new Vector2(0, 1f), new Vector2(40, 2f), trigger: true);
        for (int i = 0; i < 60; i++)
        {
            var o = scene.CreateObject($"Body{i}");
            // Three rows of 20: body 45 is column 5 of row 2, at x = -7.5 and y = 3.4.
            o.Transform.Position = new Vector3(-15 + (i % 20) * 1.5f, 1 + (i / 20) * 1.2f, 0);
            o.AddComponent<RigidBody2D>();
            // Boxes and circles alternate, so box, circle and mixed contacts can all occur.
            if (i % 2 == 0) o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            else o.AddComponent<CircleCollider2D>().Radius = 0.3f;
            o.AddComponent<Pusher>().Phase = i;
        }
        for (int i = 0; i < Bullets; i++)
        {
            var o = scene.CreateObject($"Bullet_A{i}");
            // Bullets start in one column at heights 0.5 to 3.5 and, moving alike, stay in it.
            o.Transform.Position = new Vector3(-18, 0.5f + i * 0.6f, 0);
            o.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.05f);
            o.AddComponent<Flyer>();
        }
        _runner = new FrameRunner(scene);
        for (int f = 0; f < 240; f++) _runner.RunFrame();
    }

    private static void Static(GameScene scene, string name, Vector2 pos, Vector2 size, bool trigger)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(pos, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    [Benchmark(Description = "frame: 60 awake bodies")]
    public void Frame() => _runner.RunFrame();

    private sealed class Pusher : Component
    {
        public int Phase;
        private RigidBody2D _body = null!;
        private int _step;

        protected internal override void OnStart() => _body = GetComponent<RigidBody2D>()!;

        protected internal override void OnPhysicsStep()
        {
            // Phase staggers the pushes by 7 steps a body, so neighbours are not all driven the
            // same way at once.
            int f = _step++ + Phase * 7;
            // The sideways push changes sign every 20 steps, and one step in 90 adds an upward
            // kick of 40. Body 1 starts at 7, so it is pushed right for 13 steps before the first
            // change and kicked after 83.
            _body.AddForce(new Vector2(f % 40 < 20 ? 2f : -2f, f % 90 == 0 ? 40f : 0f));
        }
    }

    /// <summary>Moves by position 0.85 units a frame, the way the game's bullets fly, and wraps round.</summary>
    private sealed class Flyer : Component
    {
        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            // The wrap comes after x passes 18, which from -18 is on the 43rd move at 18.55, still
            // short of the wall face at 20.
            p.X = p.X > 18 ? -18 : p.X + 0.85f;
            Transform.Position = p;
        }
    }
}
