using Ravelhold.Content.Audio;

namespace Ravelhold.Content.Tests.Audio;

/// <summary>One synthesis shared by the tests that only read the clips.</summary>
public sealed class SynthesizedSounds
{
    public GameSounds Sounds { get; } = GameSounds.Synthesize();
}
