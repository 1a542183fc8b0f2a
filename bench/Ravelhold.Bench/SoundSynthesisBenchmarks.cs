using BenchmarkDotNet.Attributes;
using Ravelhold.Content.Audio;
using Ravelhold.Platform.Audio;

namespace Ravelhold.Bench;

/// <summary>
/// Start-up cost of the game's sounds: all 27 clips synthesized on one thread, and the three longest recipes alone
/// (the fanfare, the longest groan and the magnum with its room).
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark(Baseline = true, Description = "sounds: all 27 clips")]
    public GameSounds AllClips() => GameSounds.Synthesize();

    [Benchmark(Description = "sounds: all 27 clips, spread over the cores")]
    public GameSounds AllClipsParallel() => GameSounds.Synthesize(parallel: true);

    [Benchmark(Description = "sounds: BGM_A fanfare")]
    public AudioClip Fanfare() => GameSounds.Build("BGM_A");

    [Benchmark(Description = "sounds: Zombie_3 groan")]
    public AudioClip Groan() => GameSounds.Build("Zombie_3");

    [Benchmark(Description = "sounds: Gun_D magnum")]
    public AudioClip Magnum() => GameSounds.Build("Gun_D");
}
