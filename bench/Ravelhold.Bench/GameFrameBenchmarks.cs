using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>One frame of the real game: the title screen, and a stage in play once the curtain has opened.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private FrameRunner _title = null!;
    private FrameRunner _playing = null!;

    // The game's state is class-level, so each benchmark sets up its own scene alone.
    [GlobalSetup(Target = nameof(Title))]
    public void SetupTitle()
    {
        _title = Start();
        for (int i = 0; i < 10; i++) _title.RunFrame();
    }

    [GlobalSetup(Target = nameof(Playing))]
    public void SetupPlaying()
    {
        _playing = Start();
        BenchGame.StartStage(_playing);
    }

    private static FrameRunner Start() => BenchGame.Build("ravelhold-bench").Runner;

    [Benchmark(Description = "game frame: title screen")]
    public void Title() => _title.RunFrame();

    [Benchmark(Description = "game frame: stage 1 in play")]
    public void Playing() => _playing.RunFrame();
}
