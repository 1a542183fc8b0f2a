using BenchmarkDotNet.Attributes;
using Ravelhold.Content.Art;
using Ravelhold.Game.Scene;

namespace Ravelhold.Bench;

/// <summary>
/// Drawing the start-up art: all of it the way start-up does (side by side on the thread pool into a fresh
/// library), and one stage background alone for its single-thread cost.
/// </summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [Benchmark]
    public int AllArt_Parallel()
    {
        var lib = new ArtLibrary();
        lib.DrawAll(BackgroundBuilder.Requests());
        return lib.TextureCount;
    }

    [Benchmark]
    public int EffectAndIconArt_Parallel()
    {
        var lib = new ArtLibrary();
        lib.DrawAll([.. EffectArt.Requests(), .. WeaponIconArt.Requests()]);
        return lib.TextureCount;
    }

    [Benchmark]
    public byte[] OneStageBackground()
    {
        using var p = new Painter(StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight);
        StreetBackdrop.Draw(p, StreetMood.Dusk);
        return p.ToRgba();
    }

    [Benchmark]
    public byte[] Logo()
    {
        using var p = new Painter(TitleArt.LogoWidth, TitleArt.LogoHeight);
        TitleArt.DrawLogo(p);
        return p.ToRgba();
    }
}
