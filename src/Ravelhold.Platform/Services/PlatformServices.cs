using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Services;

/// <summary>The services a scene runs with; the host fills them in (seed, screen, language, data directory, ads).</summary>
public sealed class PlatformServices
{
    /// <summary>
    /// Services seeded with <paramref name="seed"/> (the game's and the visual random streams both follow from it),
    /// with <paramref name="ads"/> or the local stand-in.
    /// </summary>
    public PlatformServices(ulong seed = 1, IAdService? ads = null)
    {
        Random = new RandomSource(seed);
        VisualRandom = new RandomSource(seed ^ 0x5EEDF00DUL);
        Ads = ads ?? new LocalAdService();
    }

    /// <summary>The named physics layers and which of them collide.</summary>
    public LayerTable Layers { get; } = new();
    /// <summary>The game's random source: the same seed gives the same draws.</summary>
    public RandomSource Random { get; }

    /// <summary>A second stream for purely visual randomness (particles), so art never changes game draws.</summary>
    public RandomSource VisualRandom { get; }

    /// <summary>Game time in frames.</summary>
    public GameTime Time { get; } = new();
    /// <summary>The screen's size, the resolution the game asked for and the picture's place on the screen.</summary>
    public ScreenInfo Screen { get; } = new();
    /// <summary>The frame's input.</summary>
    public InputState Input { get; } = new();
    /// <summary>The system's language and the private data directory.</summary>
    public SystemInfo System { get; } = new();
    /// <summary>What the game and the host ask of each other: quit, show the controls, notes, leave for the title.</summary>
    public HostRequests Host { get; } = new();
    /// <summary>The advertising service.</summary>
    public IAdService Ads { get; }
}
