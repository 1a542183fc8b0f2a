using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Game;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Physics = Ravelhold.Platform.Physics;

namespace Ravelhold.Bench;

/// <summary>
/// The effect pools in the real game: a frame of play with a crowd of debris tumbling on a floor and sparks in
/// the air, and the same frame when a bullet sparks on the wall and a weapon breaks every frame.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    private FrameRunner _runner = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var services = new PlatformServices(1);
        services.System.DataDirectory = Path.Combine(Path.GetTempPath(), "ravelhold-bench");
        var scene = new GameScene(services);
        new RavelholdGame().Build(scene);
        // Until the street's floor wall is in the scene, a slab where it will be, so pieces land and rest.
        var floor = scene.CreateObject("BenchFloor");
        floor.Transform.Position = new Vector3(0f, 5.9f, 0f);
        floor.AddComponent<Physics.BoxCollider2D>().Size = new System.Numerics.Vector2(40f, 0.2f);
        _runner = new FrameRunner(scene);
        var press = new InputFrame();
        press.Clicks.Add(nameof(scrMain.btnGameStartNormal));
        _runner.RunFrame(press);
        for (int i = 0; i < 120; i++) _runner.RunFrame();
        // Warm up the paths the requests take.
        for (int i = 0; i < 300; i++) Busy();
    }

    /// <summary>Ten bursts of each kind running at once (pieces in the air and on the floor), sparks renewed.</summary>
    [Benchmark(Description = "game frame: 50 debris bursts and sparks in flight")]
    public void Crowd()
    {
        if (_frame++ % 200 == 0)
        {
            for (int i = 0; i < 10; i++)
            {
                var at = new Vector3(-8f + 1.7f * i, 9f, 0f);
                scrManage_Destruction.StartDestruction_A(at, 200);
                scrManage_Destruction.StartDestruction_B(at, 200);
                scrManage_Destruction.StartDestruction_C(at, 200);
                scrManage_Destruction.StartDestruction_D(at, 200);
                scrManage_Destruction.StartDestruction_E(at, 200);
            }
        }
        if (_frame % 3 == 0) scrManage_Spark.StartSpark_E(new Vector3(9.5f, 7f, 0f), 30);
        _runner.RunFrame();
    }

    /// <summary>Every frame a wall spark and an axe breaking, as under a held fire button.</summary>
    [Benchmark(Description = "game frame: a spark and a debris request each frame")]
    public void Busy()
    {
        _frame++;
        scrManage_Spark.StartSpark_E(new Vector3(9.5f, 7f, 0f), 30);
        scrManage_Destruction.StartDestruction_A(new Vector3(0f, 9f, 0f), 200);
        _runner.RunFrame();
    }
}
