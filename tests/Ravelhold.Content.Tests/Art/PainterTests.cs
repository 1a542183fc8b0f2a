/*
 * Pins what other art code relies on from Painter and ArtRandom. The painter tests draw small
 * shapes, read the bytes back with ToRgba or ToTexture and probe single pixels for layout, alpha
 * and lighting. The ArtRandom tests check that seeds repeat and that ranges keep their bounds,
 * which the repeatable grime and streaks depend on.
 */
using Ravelhold.Content.Art;
using SkiaSharp;

namespace Ravelhold.Content.Tests.Art;

public class PainterTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Four bytes per pixel, rows from the top: in the 8 by 4 picture, (7, 3) starts at (3 * 8
        // + 7) * 4 = 124, the last pixel of 128 bytes.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void ToTexture_gives_straight_rgba_with_rows_from_the_top()
    {
        using var p = new Painter(8, 4);
        p.Rect(new SKRect(0, 0, 2, 2), new SKColor(255, 0, 0, 128));   // half-transparent red, top left
        p.Rect(new SKRect(6, 2, 8, 4), new SKColor(0, 40, 255, 255));  // opaque blue, bottom right

        var tex = p.ToTexture("probe");

        Assert.Equal(("probe", 8, 4), (tex.Name, tex.Width, tex.Height));
        var red = Pixel(tex.Pixels, 8, 0, 0);
        // Premultiplied output would show red near 128; a BGRA order would put 255 in the third byte.
        Assert.InRange(red.R, 253, 255);
        Assert.Equal((0, 0), (red.G, red.B));
        Assert.InRange(red.A, 127, 129);
        Assert.Equal((0, 40, 255, 255), Pixel(tex.Pixels, 8, 7, 3));
        Assert.Equal((0, 0, 0, 0), Pixel(tex.Pixels, 8, 0, 3));  // a flipped image would have red down here
        Assert.Equal((0, 0, 0, 0), Pixel(tex.Pixels, 8, 7, 0));
    }

    [Fact]
    public void ToSprite_keeps_pivot_and_pixels_per_unit_and_covers_the_picture()
    {
        using var p = new Painter(64, 32);
        var sprite = p.ToSprite("s", new System.Numerics.Vector2(0.5f, 0f), 32f);

        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), sprite.Pivot);
        // Size is in units, not pixels: 64 / 32 = 2 wide and 32 / 32 = 1 high.
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), sprite.Size);
        // Reading the property twice must give one object, so a sprite does not build a new
        // texture on each access.
        Assert.Same(sprite.Texture, sprite.Texture);
        Assert.Equal(64 * 32 * 4, sprite.Texture.Pixels.Length);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    public void A_picture_needs_a_positive_size(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Painter(w, h));

    /// <summary>
    /// The first seed drives the grime and, plus one, the streaks, while the second drives only the
    /// grain. That lets the test change either one alone and see that it matters.
    /// </summary>
    private static byte[] Textured(ulong seed, uint grainSeed)
    {
        using var p = new Painter(96, 64);
        p.Clear(Palette.BrickRed);
        p.Grime(p.Bounds, new ArtRandom(seed), 40, Palette.Soot.WithAlpha(120), 2f, 8f);
        p.Streaks(p.Bounds, new ArtRandom(seed + 1), 10, Palette.Soot.WithAlpha(90), 4f);
        p.Grain(p.Bounds, grainSeed, 12);
        return p.ToRgba();
    }

    [Fact]
    public void Texturing_is_deterministic_for_a_seed_and_changes_with_it()
    {
        Assert.Equal(Textured(7, 3), Textured(7, 3));
        Assert.NotEqual(Textured(7, 3), Textured(8, 3));
        Assert.NotEqual(Textured(7, 3), Textured(7, 4));
    }

    [Fact]
    public void Grain_leaves_transparent_pixels_transparent_and_keeps_alpha()
    {
        using var p = new Painter(32, 32);
        // Only the left half is painted, so one picture holds both half-transparent and fully
        // clear pixels.
        p.Rect(new SKRect(0, 0, 16, 32), Palette.Ash.WithAlpha(100));
        var before = p.ToRgba();
        p.Grain(p.Bounds, 1, 40);
        var after = p.ToRgba();

        bool changed = false;
        for (int i = 0; i < after.Length; i += 4)
        {
            Assert.Equal(before[i + 3], after[i + 3]);
            // Clear pixels must keep zero colour too, since noise hidden under zero alpha could
            // still show up when a texture is filtered.
            if (after[i + 3] == 0) Assert.Equal((0, 0, 0), (after[i], after[i + 1], after[i + 2]));
            // Red alone is compared, which is enough to prove that the grain did something.
            changed |= before[i] != after[i];
        }
        Assert.True(changed, "grain should move some channels");
    }

    [Fact]
    public void Rim_light_lands_on_the_left_edge_and_not_the_right()
    {
        using var p = new Painter(40, 40);
        using var path = Painter.RectPath(new SKRect(10, 10, 30, 30));
        // The square spans 10 to 30, so x 11 lies just inside the left edge and x 28 within 3 px
        // of the right one, where a rim drawn on the wrong side would show.
        p.RimLightLeft(path, SKColors.White, 3f);
        var px = p.ToRgba();

        Assert.True(Pixel(px, 40, 11, 20).A > 200, "left edge lit");
        Assert.True(Pixel(px, 40, 20, 11).A > 100, "top edge lit");
        Assert.Equal(0, Pixel(px, 40, 28, 20).A);   // right edge dark
        Assert.Equal(0, Pixel(px, 40, 20, 20).A);   // the inside stays unlit
    }

    [Fact]
    public void A_lit_shape_is_brighter_on_the_left_than_on_the_right()
    {
        using var p = new Painter(100, 20);
        using var path = Painter.RectPath(new SKRect(0, 0, 100, 20));
        p.LitPath(path, Palette.Ash);
        var px = p.ToRgba();
        var left = Pixel(px, 100, 2, 10);
        var right = Pixel(px, 100, 97, 10);
        // The margin of 60 is over three channels summed, about 20 levels each.
        Assert.True(left.R + left.G + left.B > right.R + right.G + right.B + 60);
        Assert.True(left.R > left.B && right.B > right.R, "warm light, cool shade");
    }
}

/// <summary>
/// Covers the seeded generator and its static Hash. Sequences must repeat for a seed, and ranges
/// include the lower bound but not the upper.
/// </summary>
public class ArtRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new ArtRandom(42);
        var b = new ArtRandom(42);
        var c = new ArtRandom(43);
        var sa = new ulong[16];
        int same = 0;
        for (int i = 0; i < sa.Length; i++)
        {
            sa[i] = a.NextULong();
            Assert.Equal(sa[i], b.NextULong());
            // Counts values equal at the same position in both sequences; none of the 16 may
            // match.
            if (c.NextULong() == sa[i]) same++;
        }
        Assert.Equal(0, same);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(100f, 100.5f)]
    public void Float_ranges_stay_inside_their_bounds(float min, float max)
    {
        var r = new ArtRandom(9);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            // InRange accepts max itself, so the open upper end needs its own check. The 100 to
            // 100.5 case is the hard one: floats are coarse there, and a fraction just below 1 can
            // round up to max.
            Assert.True(v < max || min == max);
            lo = Math.Min(lo, v); hi = Math.Max(hi, v);
        }
        // Spread over the range, not stuck at one end.
        Assert.True(lo < min + (max - min) * 0.05f && hi > max - (max - min) * 0.05f);
    }

    [Fact]
    public void Int_ranges_hit_every_value_and_never_the_upper_bound()
    {
        var r = new ArtRandom(1);
        var seen = new int[5];
        // Range(3, 8) may give 3 to 7, which land in slots 0 to 4. An 8 would index slot 5 and
        // throw. An even spread puts about 200 in each slot, so the limit of 100 leaves room for
        // chance.
        for (int i = 0; i < 1000; i++) seen[r.Range(3, 8) - 3]++;
        Assert.All(seen, n => Assert.True(n > 100));
    }

    [Fact]
    public void Hash_is_stateless_and_in_the_unit_interval()
    {
        Assert.Equal(ArtRandom.Hash(5, 9, 2), ArtRandom.Hash(5, 9, 2));
        // Swapping the first two arguments must change the result, or a pattern hashed from
        // coordinates would be mirrored along the diagonal.
        Assert.NotEqual(ArtRandom.Hash(5, 9, 2), ArtRandom.Hash(9, 5, 2));
        // 0.99999994 is the largest float below 1, so this inclusive check means 0 up to but not
        // including 1. Negative arguments are tried as well.
        for (int i = 0; i < 1000; i++) Assert.InRange(ArtRandom.Hash(i, -i, 7), 0f, 0.99999994f);
    }
}
