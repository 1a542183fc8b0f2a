/*
 * Times a frame of two separate scenes, one empty and one with 200 ticking objects, so the
 * difference between the rows is what the objects and their hooks add. Setup builds both and runs
 * each for one frame, which keeps first-frame work such as starting components out of the timing.
 */
using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>The cost of the platform's frame with nothing to do, and with a crowd of components that only tick.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private FrameRunner _empty = null!;
    private FrameRunner _ticking = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new FrameRunner(new GameScene(new PlatformServices(1)));
        _empty.RunFrame();

        var scene = new GameScene(new PlatformServices(1));
        for (int i = 0; i < 200; i++) scene.CreateObject($"Ticker{i}").AddComponent<Ticker>();
        _ticking = new FrameRunner(scene);
        _ticking.RunFrame();
    }

    [Benchmark(Description = "frame: empty scene")]
    public void EmptyScene() => _empty.RunFrame();

    [Benchmark(Description = "frame: 200 objects with frame and step hooks")]
    public void TickingScene() => _ticking.RunFrame();

    /// <summary>
    /// Both hooks only bump a counter, so the time measured is that of reaching them.
    /// </summary>
    private sealed class Ticker : Component
    {
        private int _frames;
        private int _steps;
        protected internal override void OnFrame() => _frames++;
        protected internal override void OnPhysicsStep() => _steps++;
    }
}
