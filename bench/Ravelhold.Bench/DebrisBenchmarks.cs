using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>
/// Cartridges ejected as a gun fires: twelve light 0.2 boxes, each thrown again every two seconds at staggered
/// times, fast enough (up to 40 units/s) to cross the 0.2-thick floors in one step, then bouncing and settling. With
/// continuous collision the fast steps are swept; the slow ones must cost nothing extra.
/// </summary>
[MemoryDiagnoser]
public class DebrisBenchmarks
{
    private FrameRunner _runner = null!;

    [Params(false, true)]
    public bool Continuous { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new GameScene(new PlatformServices(1));
        Floor(scene, "Floor_Lower", 6f);
        Floor(scene, "Floor_Upper", 9f);
        for (int i = 0; i < 12; i++)
        {
            var o = scene.CreateObject($"Cartridge{i}");
            o.Transform.Position = new Vector3(-8 + i * 1.3f, 7, 0);
            var rb = o.AddComponent<RigidBody2D>();
            rb.Mass = 0.02f;
            rb.ContinuousCollision = Continuous;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.1f);
            o.AddComponent<Thrower>().Phase = i * 10;
        }
        _runner = new FrameRunner(scene);
        for (int f = 0; f < 1200; f++) _runner.RunFrame();
    }

    [Benchmark(Description = "frame: 12 cartridges thrown and settling")]
    public void Frame() => _runner.RunFrame();

    private static void Floor(GameScene scene, string name, float top)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(0, top - 0.1f, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(24, 0.2f);
    }

    /// <summary>Every 120 frames puts its cartridge back where it started and throws it down at the floor, spinning.</summary>
    private sealed class Thrower : Component
    {
        public int Phase;
        private RigidBody2D _body = null!;
        private float _x;
        private int _frames;

        protected internal override void OnStart()
        {
            _body = GetComponent<RigidBody2D>()!;
            _x = Transform.Position.X;
        }

        protected internal override void OnFrame()
        {
            if ((_frames++ + Phase) % 120 != 0) return;
            Transform.Position = new Vector3(_x, 7.5f, 0);
            _body.Velocity = new Vector2(Phase % 20 == 0 ? 4f : -4f, -40f);
            _body.AngularVelocity = 720f;
        }
    }
}
