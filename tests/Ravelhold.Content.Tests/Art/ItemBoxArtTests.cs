/*
 * Draws the supply crate pictures once into a shared library and measures their pixels. Ink turns
 * a stencil into a mask of painted pixels, which the first test uses for width and for comparing
 * guns pair by pair. The second test uses the same mask to average the paint's luminance and set
 * it against the crate's centre.
 */
using Ravelhold.Content.Art;
using Ravelhold.Platform.Rendering;

namespace Ravelhold.Content.Tests.Art;

/// <summary>The supply crate reads at a glance: its stencil tells the guns apart and stands out of the plate it is on.</summary>
public sealed class ItemBoxArtTests
{
    private static readonly ArtLibrary Art = Drawn();

    private static ArtLibrary Drawn()
    {
        var art = new ArtLibrary();
        art.DrawAll(ItemBoxArt.Requests());
        return art;
    }

    private static bool[] Ink(Texture t)
    {
        // One flag per pixel in row order, so pixel (x, y) is at y * Width + x; more than half
        // opaque counts as paint.
        var ink = new bool[t.Width * t.Height];
        for (int i = 0; i < ink.Length; i++) ink[i] = t.Pixels[i * 4 + 3] > 128;
        return ink;
    }

    private static float Luminance(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        // The Rec. 709 weights add up to 1, so the result stays within 0 to 255. Alpha is ignored,
        // so callers must pick opaque pixels.
        return 0.2126f * t.Pixels[i] + 0.7152f * t.Pixels[i + 1] + 0.0722f * t.Pixels[i + 2];
    }

    [Fact]
    public void Every_guns_stencil_is_its_own_silhouette_filling_the_plate()
    {
        var masks = new bool[5][];
        for (int slot = 0; slot < 5; slot++)
        {
            var t = ItemBoxArt.Stencil(Art, slot).Texture;
            masks[slot] = Ink(t);
            // Wide across the plate: some column near each end carries paint (the pistol, which no crate carries,
            // fits by its height).
            int left = int.MaxValue, right = -1;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    if (masks[slot][y * t.Width + x]) (left, right) = (Math.Min(left, x), Math.Max(right, x));
            float share = slot == 0 ? 0.5f : 0.8f;
            // With no paint at all, right - left is -1 - int.MaxValue, which is exactly
            // int.MinValue, so an empty stencil fails here.
            Assert.True(right - left > t.Width * share, $"gun {slot}'s stencil spans only {right - left} of {t.Width} pixels");
        }
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
            {
                // Zip pairs pixels by index, and more than one in twenty must differ.
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                Assert.True(differ > masks[a].Length / 20, $"the stencils of guns {a} and {b} are nearly the same");
            }
    }

    [Fact]
    public void The_stencil_paint_is_far_lighter_than_the_plate_it_sits_on()
    {
        var crate = ItemBoxArt.Crate(Art).Texture;
        var stencil = ItemBoxArt.Stencil(Art, 1).Texture;
        float plate = Luminance(crate, crate.Width / 2, crate.Height / 2);
        var ink = Ink(stencil);
        float paint = 0f;
        int n = 0;
        for (int i = 0; i < ink.Length; i++)
        {
            if (!ink[i]) continue;
            paint += Luminance(stencil, i % stencil.Width, i / stencil.Width);
            n++;
        }
        // If nothing was painted this is 0 / 0, a NaN, and the last comparison fails.
        paint /= n;
        Assert.Equal(255, crate.Pixels[(crate.Height / 2 * crate.Width + crate.Width / 2) * 4 + 3]);
        Assert.True(paint > plate * 3f, $"paint {paint:F0} on a plate of {plate:F0}");
    }
}
