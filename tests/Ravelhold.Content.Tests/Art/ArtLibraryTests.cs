/*
 * Checks the cache in ArtLibrary: a picture is drawn when its name is first asked for, and later
 * requests through Texture, Sprite or DrawAll get the stored texture without running their own
 * draw callback.
 */
using System.Numerics;
using Ravelhold.Content.Art;

namespace Ravelhold.Content.Tests.Art;

public class ArtLibraryTests
{
    [Fact]
    public void A_picture_is_drawn_once_and_the_same_texture_handed_out()
    {
        var lib = new ArtLibrary();
        int draws = 0;
        void Draw(Painter p) { draws++; p.Clear(Palette.Rust); }

        var t1 = lib.Texture("rust", 4, 4, Draw);
        var t2 = lib.Texture("rust", 4, 4, Draw);
        var s1 = lib.Sprite("rust", 4, 4, new Vector2(0.5f, 0f), 8f, Draw);
        var s2 = lib.Sprite("rust", 4, 4, new Vector2(0.5f, 0f), 8f, Draw);

        Assert.Equal(1, draws);
        Assert.Same(t1, t2);
        Assert.Same(s1, s2);
        Assert.Same(t1, s1.Texture);
    }

    [Fact]
    public void DrawAll_draws_only_what_is_missing_and_matches_drawing_one_by_one()
    {
        var lib = new ArtLibrary();
        int redraws = 0;
        var first = lib.Texture("a", 8, 8, p => p.Clear(Palette.Ash));
        // "a" is already stored and the second "b" repeats a name within the batch, so neither
        // counting callback may run. Interlocked keeps the count right even if callbacks run on
        // several threads.
        lib.DrawAll(
        [
            new("a", 8, 8, p => { Interlocked.Increment(ref redraws); p.Clear(Palette.Moon); }),
            new("b", 16, 8, p => StreetBackdrop.Draw(p, StreetMood.Night)),
            new("b", 16, 8, p => Interlocked.Increment(ref redraws)),
        ]);

        Assert.Equal(0, redraws);
        Assert.Same(first, lib.Texture("a", 8, 8, _ => { }));
        // Drawing the same backdrop on a lone painter gives the reference bytes that the batch
        // result must equal.
        using var serial = new Painter(16, 8);
        StreetBackdrop.Draw(serial, StreetMood.Night);
        Assert.Equal(serial.ToRgba(), lib.Texture("b", 16, 8, _ => { }).Pixels);
        Assert.Equal(2, lib.TextureCount);
    }
}
