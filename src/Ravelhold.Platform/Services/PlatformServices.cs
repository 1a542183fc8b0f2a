using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Services;

/// <summary>The services a scene runs with; the host fills them in (seed, screen, language, data directory, ads).</summary>
public sealed class PlatformServices
{
    public PlatformServices(ulong seed = 1, IAdService? ads = null)
    {
        Random = new RandomSource(seed);
        VisualRandom = new RandomSource(seed ^ 0x5EEDF00DUL);
        Ads = ads ?? new LocalAdService();
    }

    public LayerTable Layers { get; } = new();
    public RandomSource Random { get; }

    /// <summary>A second stream for purely visual randomness (particles), so art never changes game draws.</summary>
    public RandomSource VisualRandom { get; }

    public GameTime Time { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public InputState Input { get; } = new();
    public SystemInfo System { get; } = new();
    public HostRequests Host { get; } = new();
    public IAdService Ads { get; }
}
