using BenchmarkDotNet.Attributes;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Bench;

/// <summary>
/// What the title's demo costs when it begins: a second game built beside the first, sharing its pictures and sounds,
/// and the first game's class-level state kept aside and put back. Its time is the one stall the window shows then.
/// </summary>
[MemoryDiagnoser]
public class DemoSceneBenchmarks
{
    private RavelholdGame _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = new RavelholdGame();
        _ = new GameSession(_player, new GameScene(HeadlessHost.CreateServices(new RunOptions { Seed = 1 })), null);
    }

    [Benchmark(Description = "the title's demo: a scene built on the first game's content, state kept aside and put back")]
    public GameSession BuildDemoScene()
    {
        _player.Suspend();
        var demo = new RavelholdGame { ContentFrom = _player };
        var session = new GameSession(demo, new GameScene(HeadlessHost.CreateServices(new RunOptions { Seed = 2 })), null);
        _player.Resume();
        return session;
    }
}
