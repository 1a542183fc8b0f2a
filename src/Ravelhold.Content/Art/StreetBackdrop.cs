/*
 * Paints one street picture from a mood, a seed and a painter, working from the back to the front.
 * Draw picks a Look (the mood's colours, light position and switches), scales the canvas to a 1280
 * × 720 grid, and passes the painter, the look and one random generator through sky, ruins,
 * buildings, street, lamps, fires and rubble, then lays the light over all of it. Later layers
 * cover earlier ones, so the order of the calls is part of the picture. The generator is shared as
 * well: an extra or missing random draw in one step changes what the later steps paint from the
 * same seed. Floor heights come from StageLayout, so they must change there and not here.
 */
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>The three looks of the ruined street: the stages cycle through them.</summary>
public enum StreetMood
{
    /// <summary>Low sun on the left, violet sky over an orange horizon.</summary>
    Dusk = 0,

    /// <summary>The sun nearly gone, fires burning in the ruins, smoke drifting right.</summary>
    LateDusk = 1,

    /// <summary>Night with a moon on the left, stars, lamps and a few windows the only warm light.</summary>
    Night = 2,

    /// <summary>The night over: a pale gold sky, the sun rising behind the ruins on the left, the lamps going out.</summary>
    Dawn = 3,
}

/// <summary>
/// Paints the full-screen stage backgrounds: sky, two layers of far ruins, the near buildings, the raised walkway
/// on the right and the street, with both floor lines drawn at <see cref="StageLayout"/>'s heights.
/// </summary>
public static class StreetBackdrop
{
    /// <summary>The picture is laid out on a 1280 × 720 design grid and scaled to the texture's size.</summary>
    private const float Width = 1280f;
    private const float Height = 720f;
    /// <summary>
    /// In design units, so it covers the whole picture only while Draw's scale is on the canvas;
    /// FinishLight fills it before that scale is undone.
    /// </summary>
    private static readonly SKRect Design = new(0, 0, Width, Height);

    /// <summary>
    /// Taken from StageLayout because the world-to-pixel conversions assume this size; a different
    /// width here would move the painted floors away from the world heights.
    /// </summary>
    public const int PixelWidth = StageLayout.BackgroundPixelWidth;
    public const int PixelHeight = StageLayout.BackgroundPixelHeight;

    /// <summary>
    /// Turns StageLayout's picture pixels into design units: 1280 / 1024 = 1.25. It depends on the
    /// standard picture size and not on the painter's, whose own size is handled by the scale in
    /// Draw.
    /// </summary>
    private static float DesignScale => Width / PixelWidth;
    /// <summary>
    /// World y 6 is 7.125 units below the background's top at 13.125, so pixel row 364.8 and design
    /// row 456. Nearly everything that stands on the street is measured up or down from this.
    /// </summary>
    private static float LowerY => StageLayout.PixelY(StageLayout.LowerFloorY) * DesignScale;
    /// <summary>
    /// World y 9 gives pixel row 211.2 and design row 264. Rows count downward, so the upper floor
    /// has the smaller number.
    /// </summary>
    private static float UpperY => StageLayout.PixelY(StageLayout.UpperFloorY) * DesignScale;
    /// <summary>
    /// World x 2 is 12 units from the background's left edge: pixel column 614.4, design column
    /// 768.
    /// </summary>
    private static float WalkLeft => StageLayout.PixelX(StageLayout.UpperWalkwayLeftX) * DesignScale;

    /// <summary>
    /// Sky must hold exactly five colours, top to horizon: DrawSky pairs them with five stops, and
    /// other steps read entries 1 to 4 by index for haze, puddles and window holes. LitWindowChance
    /// is the base rate that callers scale, and Darken is a share from 0 to 1 that FinishLight
    /// turns into an alpha. Moon is tested before Fires and Sunrise in the sky, so setting it hides
    /// their sky effects.
    /// </summary>
    private sealed record Look(
        SKColor[] Sky, SKPoint LightSource, SKColor LightColor, float LightRadius, SKColor FarRuin, SKColor MidRuin,
        float LitWindowChance, float Darken, bool Fires, bool Moon, bool Stars, bool Sunrise = false);

    /// <summary>
    /// Builds a new Look on each call. Dusk has no arm of its own: it falls to the default, which
    /// also catches a value outside the enum, so a new mood without an arm here is painted with
    /// dusk's colours.
    /// </summary>
    private static Look LookOf(StreetMood mood) => mood switch
    {
        StreetMood.LateDusk => new Look(
            [Palette.SkyZenith, Palette.SkyIndigo, Palette.Mix(Palette.SkyViolet, Palette.BrickDark, 0.3f), Palette.Mix(Palette.SkyRose, Palette.Fire, 0.25f), Palette.Mix(Palette.SkyEmber, Palette.Fire, 0.3f)],
            new SKPoint(90, 470), Palette.Fire.WithAlpha(120), 620f,
            Palette.Mix(Palette.Haze, Palette.BrickDark, 0.45f), Palette.Mix(Palette.AshDark, Palette.Soot, 0.35f),
            0.10f, 0.18f, true, false, false),
        StreetMood.Night => new Look(
            [Palette.Mix(Palette.SkyZenith, SKColors.Black, 0.4f), Palette.SkyZenith, Palette.SkyIndigo, Palette.Mix(Palette.SkyIndigo, Palette.SkyViolet, 0.5f), Palette.Mix(Palette.SkyViolet, Palette.SkyRose, 0.3f)],
            new SKPoint(300, 80), Palette.MoonGlow.WithAlpha(70), 520f,
            Palette.Mix(Palette.SkyIndigo, Palette.Ash, 0.25f), Palette.Mix(Palette.Soot, Palette.ShadowCool, 0.4f),
            0.22f, 0.30f, false, true, true),
        StreetMood.Dawn => new Look(
            [DawnZenith, DawnBlue, DawnLilac, DawnPeach, DawnGold],
            new SKPoint(330, 318), DawnGold.WithAlpha(170), 820f,
            Palette.Mix(DawnLilac, Palette.Ash, 0.45f), Palette.Mix(Palette.Ash, Palette.BrickDark, 0.3f),
            0.02f, 0f, false, false, false, Sunrise: true),
        _ => new Look(
            [Palette.SkyIndigo, Palette.SkyViolet, Palette.SkyRose, Palette.SkyEmber, Palette.Horizon],
            new SKPoint(130, 430), Palette.Horizon.WithAlpha(150), 760f,
            Palette.Mix(Palette.Haze, Palette.SkyRose, 0.35f), Palette.Mix(Palette.AshDark, Palette.BrickDark, 0.35f),
            0.06f, 0f, false, false, false),
    };

    // The dawn's sky, top to horizon: the night's blue washing out into gold.
    private static readonly SKColor DawnZenith = new(0x3c, 0x4a, 0x7e);
    private static readonly SKColor DawnBlue = new(0x6c, 0x7c, 0xb0);
    private static readonly SKColor DawnLilac = new(0xb8, 0x96, 0xb4);
    private static readonly SKColor DawnPeach = new(0xf0, 0xae, 0x88);
    /// <summary>
    /// Serves as the dawn's horizon colour, as its light colour (at alpha 170) and as part of the
    /// sun disc's mix, so a change here shifts all three together.
    /// </summary>
    private static readonly SKColor DawnGold = new(0xff, 0xd6, 0x96);

    /// <summary>Draws the background of that mood, filling the painter whatever its size (16:9 expected).</summary>
    public static void Draw(Painter p, StreetMood mood, ulong seed = 0x5EED)
    {
        // The same mood, seed and size repeat the same layout, because the generator below is made
        // anew for each call.
        var look = LookOf(mood);
        // The mood is mixed into the seed so that each look gets its own arrangement of ruins:
        // with the default seed 24301, dusk starts from 24301 and late dusk from 24301 + 7919 =
        // 32220.
        var rng = new ArtRandom(seed + (ulong)mood * 7919UL);
        // Fills the picture with the horizon colour before the scale is set, giving the soft and
        // half-transparent layers an opaque ground.
        p.Clear(look.Sky[^1]);
        p.Canvas.Save();
        // From here to the Restore, coordinates are design units. A 1024 × 576 painter gets 0.8
        // both ways; a shape other than 16:9 gets two different factors and the picture is
        // stretched, not cropped.
        p.Canvas.Scale(p.Width / Width, p.Height / Height);

        DrawSky(p, look, rng);
        // Far ruins are lower (60 to 200), narrower and have smaller windows than the middle row,
        // with 0.6 of its chance of a lit one: at night 0.132 against 0.22. Each row is followed
        // by haze, so the far row lies under both bands and looks paler.
        DrawSkyline(p, rng, look.FarRuin, 60, 200, 34, 90, look.LitWindowChance * 0.6f, 2f);
        HazeBand(p, look, 0.55f);
        DrawSkyline(p, rng, look.MidRuin, 110, 290, 60, 150, look.LitWindowChance, 3.5f);
        HazeBand(p, look, 0.3f);

        DrawMiddleRuin(p, rng, look);
        DrawLeftBuilding(p, rng, look);
        DrawWalkwayBuilding(p, rng, look);
        DrawStreet(p, rng, look);
        DrawLamp(p, 330, LowerY, 170, look);
        DrawLamp(p, 690, LowerY, 170, look);
        // The foot is lifted 4 above the walkway line, to row 260, which with a height of 120 puts
        // the arm at row 140.
        DrawLamp(p, 1180, UpperY - 4, 120, look);
        if (look.Fires)
        {
            DrawFire(p, rng, 560, LowerY + 2, 1.3f);
            // Smoke starts at row 326. The burning drum's flames begin at row 408 and reach at
            // most 56 × 1.3 ≈ 73 higher, to about 335, so the first puff is centred just above the
            // tallest flame.
            DrawSmoke(p, rng, 565, LowerY - 130);
            DrawFire(p, rng, 1000, LowerY - 8, 0.9f);
        }
        // Comes after the lamps and fires, so heaps and chunks can overlap their feet, but before
        // FinishLight, so the rubble is shaded with the rest.
        DrawRubble(p, rng, look);
        FinishLight(p, look);
        // The scale must be off before the grain, since Bounds is in the painter's own pixels;
        // under the scale the grain would cover a differently sized area.
        p.Canvas.Restore();
        p.Grain(p.Bounds, (uint)seed + (uint)mood, 5);
    }

    // ---- sky ---------------------------------------------------------------------------------------------

    private static void DrawSky(Painter p, Look look, ArtRandom rng)
    {
        // Runs 4 below the floor line, while the street's opaque base starts 2 above it, so the
        // two overlap and no strip of the cleared colour shows between them.
        var sky = new SKRect(0, 0, Width, LowerY + 4);
        p.VerticalGradient(sky, look.Sky, [0f, 0.25f, 0.5f, 0.75f, 1f]);
        if (look.Stars)
        {
            // Draws four random numbers for each star, in this mood alone, so the skyline that
            // follows is arranged differently from what the same generator would give without
            // stars.
            for (int i = 0; i < 140; i++)
            {
                float x = rng.Range(0f, Width), y = rng.Range(0f, LowerY * 0.55f);
                float r = rng.Range(0.5f, 1.4f);
                // Stars thin out toward the horizon. They reach down to row 250.8; the top fifth,
                // to about row 50, keeps full strength, the middle gets 1.2 − 0.5 = 0.7, and the
                // lowest ones 0.2.
                float fade = Math.Clamp(1.2f - y / (LowerY * 0.55f), 0f, 1f);
                p.Circle(x, y, r, Palette.Moon.WithAlpha((int)(rng.Range(60f, 210f) * fade)));
            }
        }
        // Long thin clouds lit from below by the low light.
        for (int i = 0; i < 7; i++)
        {
            // The ranges keep part of each cloud in view: the leftmost start, −200, with the
            // shortest width, 240, still leaves 40 showing.
            float y = rng.Range(40f, 250f), x = rng.Range(-200f, Width - 200f), w = rng.Range(240f, 520f);
            var cloud = Palette.Mix(look.Sky[2], look.Sky[4], 0.35f).WithAlpha(70);
            p.Canvas.Save();
            var pathB = new SKPathBuilder();
            pathB.AddOval(new SKRect(x, y, x + w, y + rng.Range(8f, 18f)));
            using var path = pathB.Detach();
            pathB.Dispose();
            // With no offset the blurred shape lands on the oval itself, so the shadow call serves
            // to paint a soft-edged cloud.
            p.SoftShadow(path, 6f, cloud, 0, 0);
            p.Canvas.Restore();
        }
        if (look.Moon)
        {
            // The two small darker circles are offset from this point by less than the disc's
            // radius of 34, so they fall inside it as marks on the moon; moving LightSource moves
            // the whole group.
            var c = look.LightSource;
            p.Glow(c.X, c.Y, 160, Palette.MoonGlow.WithAlpha(90));
            p.Circle(c.X, c.Y, 34, Palette.Moon);
            p.Circle(c.X + 12, c.Y - 8, 7, Palette.Mix(Palette.Moon, Palette.Ash, 0.25f));
            p.Circle(c.X - 10, c.Y + 10, 5, Palette.Mix(Palette.Moon, Palette.Ash, 0.2f));
        }
        else
        {
            if (look.Fires)
            {
                // The glow of fires burning somewhere beyond the skyline.
                p.Glow(720, LowerY - 60, 300, Palette.Fire.WithAlpha(90));
                p.Glow(1100, LowerY - 40, 220, Palette.Fire.WithAlpha(60));
            }
            p.Glow(look.LightSource.X, look.LightSource.Y, look.LightRadius, look.LightColor);
            // The hot core sits 10 lower than the wide glow. With fires it drops from alpha 170 to
            // 60, leaving the sun almost gone.
            p.Glow(look.LightSource.X, look.LightSource.Y + 10, 90, Palette.SunCore.WithAlpha(look.Fires ? 60 : 170));
            if (look.Sunrise)
            {
                // The sun's disc clearing the far ruins, and its first long rays up the sky.
                var c = look.LightSource;
                // Nine thin wedges fan out from the sun. Rows grow downward, so negative angles
                // point up: the first is at −21.6°, each next one 18° further round, the last at
                // −165.6°. A spread of 0.06 radians makes a ray about 54 wide at its far end, 900
                // away.
                for (int i = 0; i < 9; i++)
                {
                    float a = -MathF.PI * (0.12f + i * 0.1f);
                    p.Polygon([c, new(c.X + MathF.Cos(a - 0.03f) * 900, c.Y + MathF.Sin(a - 0.03f) * 900),
                        new(c.X + MathF.Cos(a + 0.03f) * 900, c.Y + MathF.Sin(a + 0.03f) * 900)], Palette.SunCore.WithAlpha(22));
                }
                // The sun spans columns 284 to 376, in the gap between the left building, which
                // ends at 262, and the middle ruin, which starts at 400. Moving either building or
                // the light source can hide it.
                p.Circle(c.X, c.Y, 46, Palette.Mix(Palette.SunCore, DawnGold, 0.3f));
                p.Glow(c.X, c.Y, 70, Palette.SunCore.WithAlpha(230));
            }
        }
    }

    private static void HazeBand(Painter p, Look look, float strength)
    {
        // Mixes the two lowest sky colours so the haze matches the mood's horizon. It fades in
        // over 200 rows and is thickest at the street; strength 0.55 gives alpha 82 there, 0.3
        // gives 45.
        var haze = Palette.Mix(look.Sky[3], look.Sky[4], 0.5f);
        p.VerticalGradient(new SKRect(0, LowerY - 200, Width, LowerY + 2),
            [haze.WithAlpha(0), haze.WithAlpha((int)(150 * strength))]);
    }

    /// <summary>A row of broken tower silhouettes standing on the street line, lit faintly from the left.</summary>
    private static void DrawSkyline(Painter p, ArtRandom rng, SKColor color, float minH, float maxH, float minW, float maxW, float litChance, float windowSize)
    {
        // Starts at or left of the picture's edge so the row has no gap on that side.
        float x = rng.Range(-40f, 0f);
        while (x < Width)
        {
            // Width and height are drawn before the outline and the windows; keep the order, as
            // swapping the draws reshuffles the whole row.
            float w = rng.Range(minW, maxW), h = rng.Range(minH, maxH);
            float top = LowerY - h;
            using var path = RuinedBlock(rng, x, top, w, LowerY + 2, rng.Chance(0.6f));
            p.LitPath(path, color, 0.12f, 0.25f);
            // Rows of tiny windows: mostly dark holes, now and then one still lit.
            for (float wy = top + 10; wy < LowerY - 14; wy += windowSize * 4f)
                for (float wx = x + 5; wx < x + w - 6; wx += windowSize * 3f)
                {
                    // Leaves out 35% of the places before the lit test, so the share of places
                    // that end up lit is smaller than litChance: 0.65 × 0.22, about 14%, for the
                    // middle row at night.
                    if (rng.Chance(0.35f)) continue;
                    var c = rng.Chance(litChance) ? Palette.WindowLit.WithAlpha(170) : Palette.Mix(color, Palette.Soot, 0.5f);
                    p.Rect(new SKRect(wx, wy, wx + windowSize, wy + windowSize * 1.6f), c);
                }
            // The next block may overlap this one by 6 or stand up to 18 away. The minimum width
            // must stay above that overlap, or x might not advance and the loop might not end.
            x += w + rng.Range(-6f, 18f);
        }
    }

    /// <summary>A block outline whose top is broken into notches and jags when ruined.</summary>
    private static SKPath RuinedBlock(ArtRandom rng, float x, float top, float w, float bottom, bool ruined)
    {
        // The caller owns the returned path and must dispose it. The outline goes up the left
        // side, along the roof and down the right.
        var pathB = new SKPathBuilder();
        pathB.MoveTo(x, bottom);
        pathB.LineTo(x, top + (ruined ? rng.Range(0f, 30f) : 0f));
        if (ruined)
        {
            // Splits the roof into equal steps, each point dropped by 0 to 45. Together with the
            // ends (left 0 to 30, right 10 to 60) this keeps the ruined line at or below top, with
            // the right corner lower than top.
            int steps = rng.Range(3, 7);
            for (int i = 1; i < steps; i++)
                pathB.LineTo(x + w * i / steps, top + rng.Range(0f, 45f));
        }
        else
        {
            // An intact roof line with a small parapet.
            pathB.LineTo(x + w * 0.2f, top);
            // The parapet stands 8 above top and takes the roof from 20% to 35% of the width. This
            // branch uses no random numbers.
            pathB.LineTo(x + w * 0.2f, top - 8);
            pathB.LineTo(x + w * 0.35f, top - 8);
            pathB.LineTo(x + w * 0.35f, top);
        }
        pathB.LineTo(x + w, top + (ruined ? rng.Range(10f, 60f) : 0f));
        pathB.LineTo(x + w, bottom);
        pathB.Close();
        var path = pathB.Detach();
        pathB.Dispose();
        return path;
    }

    // ---- near buildings ------------------------------------------------------------------------------------

    private static void DrawLeftBuilding(Painter p, ArtRandom rng, Look look)
    {
        // A brick block with its upper right corner blown away, standing at the player's end of the street.
        SKPoint[] outline =
        [
            new(-10, LowerY), new(-10, 70), new(120, 60), new(150, 95), new(175, 88), new(205, 150),
            new(230, 160), new(250, 250), new(262, 300), new(262, LowerY),
        ];
        // The outline starts at column −10, so the wall's left side and its joint lines run out of
        // the picture.
        using var wall = Painter.PolygonPath(outline);
        p.SoftShadow(wall, 14f, Palette.Soot.WithAlpha(150), 10, 4);
        p.LitPath(wall, Palette.Mix(Palette.BrickRed, look.MidRuin, 0.25f), 0.45f, 0.5f);
        Masonry(p, rng, wall, 9f, Palette.BrickDark.WithAlpha(90));
        p.Canvas.Save();
        // Holds streaks, windows and window glows inside the broken outline. It is lifted before
        // the rim light, which is painted along the wall's edge.
        p.Canvas.ClipPath(wall, SKClipOperation.Intersect, true);
        p.Streaks(new SKRect(-10, 60, 262, LowerY), rng, 26, Palette.Soot.WithAlpha(70), 7f);
        // Three columns by five rows. The fifth row, at 374, is covered by the shop front and its
        // sign, painted next from row 370, but it still takes its random draws.
        Windows(p, rng, 22, 110, 3, 5, 54, 66, 30, 42, look);
        // Shop front at street level.
        p.Rect(new SKRect(20, LowerY - 80, 200, LowerY - 4), Palette.Soot);
        p.Rect(new SKRect(20, LowerY - 86, 210, LowerY - 78), Palette.Mix(Palette.Rust, Palette.WarmHighlight, 0.2f));
        p.VerticalGradient(new SKRect(26, LowerY - 76, 194, LowerY - 6), [Palette.LampGlow.WithAlpha(look.Moon ? 120 : 60), Palette.Fire.WithAlpha(10)]);
        for (float bx = 30; bx < 190; bx += 16) p.Rect(new SKRect(bx, LowerY - 76, bx + 3, LowerY - 6), Palette.Soot.WithAlpha(200));
        p.Canvas.Restore();
        p.RimLightLeft(wall, Palette.WarmHighlight.WithAlpha(look.Moon ? 60 : 150), 3f);
    }

    private static void DrawMiddleRuin(Painter p, ArtRandom rng, Look look)
    {
        // A facade standing alone with the floors behind it gone: sky shows through its windows.
        float l = 400, r = 650, top = 170;
        SKPoint[] outline = [new(l, LowerY), new(l, top + 20), new(l + 60, top), new(l + 90, top + 30), new(l + 150, top + 10), new(l + 200, top + 70), new(r, top + 120), new(r, LowerY)];
        using var wall = Painter.PolygonPath(outline);
        var stone = Palette.Mix(Palette.Concrete, look.MidRuin, 0.55f);
        p.LitPath(wall, stone, 0.3f, 0.45f);
        Masonry(p, rng, wall, 12f, Palette.AshDark.WithAlpha(70));
        p.Canvas.Save();
        p.Canvas.ClipPath(wall, SKClipOperation.Intersect, true);
        // The holes are painted, not cut: this mix of the two lowest sky colours imitates the sky
        // behind, and the picture stays opaque. It follows the mood's Sky, not the ruins that
        // really lie behind the wall.
        var skyThrough = Palette.Mix(look.Sky[3], look.Sky[4], 0.4f);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                // Columns start at 424 and rows at 230. The clip trims the last window of the top
                // row (columns 598 to 628), where the broken edge falls from row 240 to 290.
                float wx = l + 24 + col * 58, wy = top + 60 + row * 62;
                var hole = new SKRect(wx, wy, wx + 30, wy + 40);
                p.RoundRect(hole, 3, rng.Chance(0.6f) ? skyThrough : Palette.Soot);
                p.Rect(new SKRect(wx - 3, wy + 40, wx + 33, wy + 45), Palette.Mix(stone, Palette.WarmHighlight, 0.2f));
            }
        p.Streaks(new SKRect(l, top, r, LowerY), rng, 18, Palette.Soot.WithAlpha(60), 6f);
        p.Canvas.Restore();
        p.RimLightLeft(wall, Palette.WarmHighlight.WithAlpha(look.Moon ? 50 : 110), 2.5f);
        // Bent girders sticking out of the broken top.
        p.Line(l + 150, top + 14, l + 190, top - 20, 4, Palette.RustDark);
        // The girders are drawn after the clip is lifted because they rise above the wall's
        // outline, to rows 150 and 140.
        p.Line(l + 60, top + 4, l + 40, top - 30, 3, Palette.RustDark);
    }

    private static void DrawWalkwayBuilding(Painter p, ArtRandom rng, Look look)
    {
        // The wall is set back 70 from the walkway's end (838 against 768), so the slab juts out
        // past it. The slab is therefore painted after the wall's clip is lifted.
        float wallLeft = WalkLeft + 70, walkTop = UpperY;
        // The building behind the walkway, in the shade side of the street.
        SKPoint[] outline = [new(wallLeft, LowerY), new(wallLeft, 70), new(wallLeft + 140, 40), new(wallLeft + 200, 78), new(Width + 10, 30), new(Width + 10, LowerY)];
        using var wall = Painter.PolygonPath(outline);
        p.SoftShadow(wall, 16f, Palette.Soot.WithAlpha(160), -6, 4);
        p.LitPath(wall, Palette.Mix(Palette.BrickDark, Palette.ShadowCool, 0.25f), 0.3f, 0.5f);
        Masonry(p, rng, wall, 9f, Palette.Soot.WithAlpha(80));
        p.Canvas.Save();
        p.Canvas.ClipPath(wall, SKClipOperation.Intersect, true);
        p.Streaks(new SKRect(wallLeft, 40, Width, LowerY), rng, 30, Palette.Soot.WithAlpha(70), 7f);
        // Both rows lie above the railing: the lower one starts at 170 and its sill ends at 222,
        // while the rail is at 234. More rows or a bigger step would run behind the rail and the
        // slab.
        Windows(p, rng, wallLeft + 30, 100, 5, 2, 84, 70, 34, 46, look);
        // Arcade under the walkway: deep shade with a lit doorway.
        p.Rect(new SKRect(wallLeft, walkTop + 30, Width, LowerY), Palette.Soot.WithAlpha(190));
        // Columns 1058 to 1124, placed between the pillars that start at 998 and 1188 so that
        // neither covers the doorway.
        var door = new SKRect(wallLeft + 220, walkTop + 80, wallLeft + 286, LowerY - 2);
        p.Rect(SKRect.Inflate(door, 5, 4), Palette.Mix(Palette.AshDark, Palette.Soot, 0.4f));
        p.Rect(door, Palette.Mix(Palette.Soot, Palette.RustDark, 0.3f));
        // Warm light spilling from somewhere inside, strongest at the floor.
        p.VerticalGradient(door, [Palette.LampGlow.WithAlpha(0), Palette.LampGlow.WithAlpha(look.Moon ? 150 : 100)]);
        p.Glow(door.MidX, door.Bottom, 90, Palette.LampGlow.WithAlpha(look.Moon ? 70 : 45));
        p.Canvas.Restore();
        p.RimLightLeft(wall, Palette.WarmHighlight.WithAlpha(look.Moon ? 40 : 90), 2.5f);

        // The walkway slab: its top edge is the upper floor line enemies walk on.
        float slab = 22;
        var slabRect = new SKRect(WalkLeft, walkTop, Width + 10, walkTop + slab);
        using (var slabPath = Painter.RectPath(slabRect))
            p.SoftShadow(slabPath, 10f, Palette.Soot.WithAlpha(200), 4, 12);
        p.VerticalGradient(slabRect, [Palette.Mix(Palette.Concrete, Palette.WarmHighlight, 0.15f), Palette.Mix(Palette.Concrete, Palette.Soot, 0.55f)]);
        p.HorizontalGradient(slabRect, [Palette.WarmHighlight.WithAlpha(50), Palette.ShadowCool.WithAlpha(90)]);
        // Broken front end of the slab, with rebar.
        p.Line(WalkLeft, walkTop + 8, WalkLeft - 14, walkTop + 2, 2, Palette.RustDark);
        p.Line(WalkLeft, walkTop + 15, WalkLeft - 10, walkTop + 20, 2, Palette.RustDark);
        p.Rect(new SKRect(WalkLeft, walkTop - 1, Width, walkTop + 3), Palette.WarmHighlight.WithAlpha(look.Moon ? 140 : 200));
        // Struts under the slab and pillars down to the street.
        for (float x = WalkLeft + 40; x < Width; x += 190)
        {
            // Pillars stand at 808, 998 and 1188, from the slab's underside at 286 to the street
            // at 456. The lighter strip on the left edge keeps to the picture's light from the
            // left.
            p.Rect(new SKRect(x, walkTop + slab, x + 18, LowerY), Palette.Mix(Palette.AshDark, Palette.Soot, 0.3f));
            p.Rect(new SKRect(x, walkTop + slab, x + 4, LowerY), Palette.Mix(Palette.Ash, Palette.WarmHighlight, 0.2f).WithAlpha(160));
            p.Line(x + 18, walkTop + slab + 40, x + 60, walkTop + slab, 5, Palette.Mix(Palette.AshDark, Palette.Soot, 0.3f));
        }
        // A low railing, thin so walkers stand out in front of it.
        var rail = Palette.Mix(Palette.RustDark, Palette.Soot, 0.3f);
        float railTop = walkTop - 30;
        p.Line(WalkLeft + 20, railTop, Width, railTop, 3, rail);
        p.Line(WalkLeft + 20, railTop, Width, railTop, 1, Palette.WarmHighlight.WithAlpha(70));
        // About 15% of the posts are missing, while the rail above runs unbroken.
        for (float x = WalkLeft + 20; x < Width; x += 44)
            if (!rng.Chance(0.15f)) p.Line(x, railTop, x, walkTop, 2, rail);
    }

    private static void Windows(Painter p, ArtRandom rng, float left, float top, int cols, int rows, float stepX, float stepY, float w, float h, Look look)
    {
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                float x = left + col * stepX, y = top + row * stepY;
                var frame = new SKRect(x - 3, y - 3, x + w + 3, y + h + 3);
                p.Rect(frame, Palette.Soot.WithAlpha(140));
                var glass = new SKRect(x, y, x + w, y + h);
                // Near windows are lit twice as often as the look's base chance: 0.44 at night,
                // 0.12 at dusk.
                if (rng.Chance(look.LitWindowChance * 2f))
                {
                    // The second test runs only when the mood has fires, so other moods use one
                    // random number fewer for each lit window.
                    var lit = look.Fires && rng.Chance(0.5f) ? Palette.Fire : Palette.WindowLit;
                    p.Rect(glass, lit.WithAlpha(210));
                    p.Glow(glass.MidX, glass.MidY, w * 1.6f, lit.WithAlpha(60));
                    p.Rect(new SKRect(x + w * 0.45f, y, x + w * 0.55f, y + h), Palette.Soot.WithAlpha(180));
                }
                else
                {
                    p.Rect(glass, Palette.Soot);
                    // Broken panes: jagged shards left in the frame catching the light.
                    if (rng.Chance(0.7f))
                    {
                        var shard = Palette.Mix(Palette.SkyRose, Palette.WarmHighlight, 0.3f).WithAlpha(110);
                        // One shard hangs from the top left corner and the other stands in the
                        // bottom right. The random points stay within the pane, since their
                        // factors are below 1.
                        p.Polygon([new(x, y), new(x + w * rng.Range(0.3f, 0.7f), y), new(x, y + h * rng.Range(0.3f, 0.8f))], shard);
                        p.Polygon([new(x + w, y + h), new(x + w * rng.Range(0.4f, 0.8f), y + h), new(x + w, y + h * rng.Range(0.4f, 0.9f))], shard.WithAlpha(60));
                    }
                }
                p.Rect(new SKRect(x - 4, y + h + 2, x + w + 4, y + h + 6), Palette.Mix(Palette.Concrete, Palette.WarmHighlight, 0.15f).WithAlpha(170));
            }
    }

    /// <summary>Faint brick courses and joints inside a wall outline.</summary>
    private static void Masonry(Painter p, ArtRandom rng, SKPath wall, float course, SKColor joint)
    {
        // Courses are laid over the wall's bounding box and the clip cuts them to its real
        // outline, so a jagged wall needs no special case.
        var b = wall.Bounds;
        p.Canvas.Save();
        p.Canvas.ClipPath(wall, SKClipOperation.Intersect, true);
        int row = 0;
        for (float y = b.Top + course; y < b.Bottom; y += course, row++)
        {
            p.Line(b.Left, y, b.Right, y, 1f, joint);
            // Odd rows are shifted by one course so the joints don't line up. With a course of 9
            // the joints are 19.8 apart, so the shift is a little under half a brick.
            float offset = (row & 1) == 0 ? 0 : course;
            for (float x = b.Left + offset; x < b.Right; x += course * 2.2f)
                p.Line(x, y - course, x, y, 1f, joint.WithAlpha(joint.Alpha / 2));
        }
        // The amount of grime follows the box's area, about one mark per 900 square units: the
        // left building's 272 × 396 gives 119.
        p.Grime(b, rng, (int)(b.Width * b.Height / 900), Palette.Soot.WithAlpha(40), 2f, 9f);
        p.Canvas.Restore();
    }

    // ---- street ------------------------------------------------------------------------------------------

    private static void DrawStreet(Painter p, ArtRandom rng, Look look)
    {
        float y0 = LowerY;
        // An opaque base first: the bands below meet on fractional pixels once scaled, and their anti-aliased
        // seams must not let the picture go see-through.
        p.Rect(new SKRect(0, y0 - 2, Width, Height), Palette.Asphalt);
        // Pavement: its top edge is the lower floor line.
        var pavement = new SKRect(0, y0, Width, y0 + 26);
        // The pavement covers rows 456 to 482, the kerb follows to 494, and the road takes the
        // rest down to 720.
        p.HorizontalGradient(pavement, [Palette.Mix(Palette.Concrete, Palette.WarmHighlight, 0.2f), Palette.Concrete, Palette.Mix(Palette.Concrete, Palette.ShadowCool, 0.45f)]);
        p.VerticalGradient(pavement, [Palette.Soot.WithAlpha(0), Palette.Soot.WithAlpha(90)]);
        for (float x = rng.Range(0f, 40f); x < Width; x += rng.Range(60f, 110f)) p.Line(x, y0 + 2, x - 6, y0 + 26, 1.2f, Palette.Soot.WithAlpha(90));
        // Kerb face and gutter.
        p.Rect(new SKRect(0, y0 + 26, Width, y0 + 38), Palette.Mix(Palette.AshDark, Palette.Soot, 0.3f));
        p.Rect(new SKRect(0, y0 + 26, Width, y0 + 28), Palette.Mix(Palette.Ash, Palette.WarmHighlight, 0.25f).WithAlpha(180));
        // Road running to the bottom edge, darkening toward the viewer.
        var road = new SKRect(0, y0 + 38, Width, Height);
        p.VerticalGradient(road, [Palette.Mix(Palette.Asphalt, look.Sky[3], 0.12f), Palette.Asphalt, Palette.Mix(Palette.Soot, Palette.Asphalt, 0.4f)]);
        // Two stops share 0.5 so that each tint fades to transparent in its own colour; a single
        // middle stop would blend warm into cool there.
        p.HorizontalGradient(road, [Palette.WarmHighlight.WithAlpha(35), Palette.WarmHighlight.WithAlpha(0), Palette.ShadowCool.WithAlpha(0), Palette.ShadowCool.WithAlpha(70)], [0f, 0.5f, 0.5f, 1f]);
        // Broken lane marks, cracks and puddles that mirror the sky.
        float laneY = y0 + 120;
        for (float x = 20; x < Width; x += 150)
            if (!rng.Chance(0.3f)) p.Polygon([new(x, laneY), new(x + 80, laneY - 1), new(x + 84, laneY + 5), new(x + 3, laneY + 6)], Palette.AshLight.WithAlpha(70));
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0f, Width), y = rng.Range(y0 + 50, Height - 10);
            var crackB = new SKPathBuilder();
            crackB.MoveTo(x, y);
            // x and y carry on from point to point, so a crack wanders to the right over 40 to 120
            // units in four segments.
            for (int k = 0; k < 4; k++) { x += rng.Range(10f, 30f); y += rng.Range(-8f, 8f); crackB.LineTo(x, y); }
            using var crack = crackB.Detach();
            crackB.Dispose();
            p.StrokePath(crack, 1.3f, Palette.Soot.WithAlpha(140));
        }
        for (int i = 0; i < 4; i++)
        {
            // The ranges keep puddles whole: the lowest start, 680, plus the greatest height, 160
            // × 0.12 = 19.2, ends at 699, inside the picture.
            float x = rng.Range(60f, Width - 200f), y = rng.Range(y0 + 70, Height - 40), w = rng.Range(80f, 160f);
            var puddle = new SKRect(x, y, x + w, y + w * 0.12f);
            using var path = Painter.OvalPath(puddle);
            // Dark water with the sky's horizon colour caught along its far edge.
            p.Path(path, Palette.Mix(Palette.Soot, look.Sky[1], 0.3f).WithAlpha(200));
            // The road lies flat, so the puddle's top is its far edge: the horizon colour is
            // strongest there and fades out toward the viewer.
            p.GradientPath(path, new SKPoint(x, y), new SKPoint(x, y + w * 0.12f), [look.Sky[4].WithAlpha(150), look.Sky[2].WithAlpha(0)]);
            p.Line(x + w * 0.15f, y + 2, x + w * 0.55f, y + 2, 1.2f, Palette.WarmHighlight.WithAlpha(90));
        }
        p.Grime(road, rng, 260, Palette.Soot.WithAlpha(60), 2f, 10f);
        // Foreground shade: the bottom of the picture sinks into darkness so sprites on the floor read first.
        p.VerticalGradient(new SKRect(0, Height - 160, Width, Height), [Palette.Soot.WithAlpha(0), Palette.Soot.WithAlpha(200)]);
        // The floor line itself, caught by the light.
        p.Rect(new SKRect(0, y0 - 1, Width, y0 + 2), Palette.WarmHighlight.WithAlpha(look.Moon ? 120 : 190));
    }

    private static void DrawLamp(Painter p, float x, float baseY, float height, Look look)
    {
        var iron = Palette.Mix(Palette.Soot, Palette.AshDark, 0.4f);
        float top = baseY - height;
        p.Rect(new SKRect(x - 5, baseY - 14, x + 5, baseY), iron);
        p.Line(x, baseY - 10, x, top, 4, iron);
        p.Line(x - 1.5f, baseY - 10, x - 1.5f, top, 1, Palette.WarmHighlight.WithAlpha(90));
        p.Line(x, top, x + 26, top + 4, 3, iron);
        p.Polygon([new(x + 18, top + 2), new(x + 36, top + 6), new(x + 33, top + 16), new(x + 21, top + 14)], iron);
        // The moon wins over fires, and fires over sunrise; dusk gets 80. The core adds 60 to
        // this, so 140 gives 200, and a glow above 195 would pass the alpha limit of 255.
        int glow = look.Moon ? 140 : look.Fires ? 100 : look.Sunrise ? 30 : 80;
        p.Glow(x + 27, top + 16, 110, Palette.LampGlow.WithAlpha(glow));
        p.Circle(x + 27, top + 15, 5.5f, Palette.FireCore);
        p.Glow(x + 27, top + 15, 26, Palette.SunCore.WithAlpha(glow + 60));
        // A pool of light on the floor below.
        var poolB = new SKPathBuilder();
        // Centred on x + 27.5, under the lamp's head and not its post, because the arm reaches out
        // to the right.
        poolB.AddOval(new SKRect(x - 40, baseY - 6, x + 95, baseY + 12));
        using var pool = poolB.Detach();
        poolB.Dispose();
        p.SoftShadow(pool, 10f, Palette.LampGlow.WithAlpha(glow), 0, 0);
    }

    private static void DrawFire(Painter p, ArtRandom rng, float x, float baseY, float scale)
    {
        p.Glow(x, baseY - 30 * scale, 200 * scale, Palette.Fire.WithAlpha(120));
        // Tells a fire near street level from one higher up by its base row. Both fires in Draw
        // (458 and 448) are below row 446 and so get a drum.
        if (baseY > LowerY - 10)
        {
            // A burning drum on the pavement.
            var drum = new SKRect(x - 16 * scale, baseY - 40 * scale, x + 16 * scale, baseY);
            p.Rect(drum, Palette.RustDark);
            p.Rect(new SKRect(drum.Left, drum.Top, drum.Left + 6 * scale, drum.Bottom), Palette.Rust);
            p.Rect(new SKRect(drum.Left, drum.Top + 8 * scale, drum.Right, drum.Top + 11 * scale), Palette.Soot.WithAlpha(160));
            // Moves the flames' base up to just under the drum's rim. The glow above was placed
            // from the ground position, so it must be painted before this.
            baseY = drum.Top + 2;
        }
        for (int i = 0; i < 5; i++)
        {
            float fx = x + rng.Range(-12f, 12f) * scale, h = rng.Range(28f, 56f) * scale, w = rng.Range(8f, 14f) * scale;
            var flameB = new SKPathBuilder();
            flameB.MoveTo(fx - w, baseY);
            flameB.QuadTo(fx - w * 0.6f, baseY - h * 0.6f, fx + rng.Range(-4f, 6f) * scale, baseY - h);
            flameB.QuadTo(fx + w * 0.7f, baseY - h * 0.5f, fx + w, baseY);
            flameB.Close();
            using var flame = flameB.Detach();
            flameB.Dispose();
            // Runs from the flame's foot to its tip and ends fully transparent, so the tip has no
            // hard edge.
            p.GradientPath(flame, new SKPoint(fx, baseY), new SKPoint(fx, baseY - h), [Palette.FireCore, Palette.Fire, Palette.Fire.WithAlpha(0)]);
        }
    }

    private static void DrawSmoke(Painter p, ArtRandom rng, float x, float y)
    {
        for (int i = 0; i < 9; i++)
        {
            // Goes from 0 at the first puff to 1 at the ninth. The rise is linear and the drift is
            // squared, so the column bends: halfway it is 120 up and 50 across, at the end 240 up
            // and 200 across. Meanwhile the radius grows from 18 to 64 and the alpha falls from
            // 200 to 100. Change the divisor along with the number of puffs.
            float t = i / 8f;
            var puffB = new SKPathBuilder();
            float r = 18 + t * 46;
            puffB.AddCircle(x + t * t * 200 + rng.Range(-8f, 8f), y - t * 240, r);
            using var puff = puffB.Detach();
            puffB.Dispose();
            p.SoftShadow(puff, r * 0.35f, Palette.Mix(Palette.Soot, Palette.AshDark, t).WithAlpha((int)(200 * (1f - t * 0.5f))), 0, 0);
        }
    }

    private static void DrawRubble(Painter p, ArtRandom rng, Look look)
    {
        // Heaps against the walls and chunks in the road; none of it crosses the floor lines.
        Heap(p, rng, 250, LowerY, 150, 38, look);
        Heap(p, rng, 640, LowerY, 120, 30, look);
        Heap(p, rng, Width - 60, LowerY, 140, 34, look);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0f, Width), y = rng.Range(LowerY + 60, Height - 6), s = rng.Range(4f, 10f);
            Chunk(p, rng, x, y, s, Palette.Mix(rng.Chance(0.5f) ? Palette.BrickDark : Palette.Ash, look.MidRuin, 0.3f));
        }
    }

    private static void Heap(Painter p, ArtRandom rng, float cx, float baseY, float width, float height, Look look)
    {
        float l = cx - width / 2, r = cx + width / 2;
        var moundB = new SKPathBuilder();
        moundB.MoveTo(l, baseY - 1);
        // The control point is 1.6 heights up, but a quadratic curve reaches only half of that, so
        // a heap of height 38 peaks about 30 above the floor, a little left of centre.
        moundB.QuadTo(cx - width * 0.15f, baseY - height * 1.6f, r, baseY - 1);
        moundB.Close();
        using var mound = moundB.Detach();
        moundB.Dispose();
        p.LitPath(mound, Palette.Mix(Palette.Ash, look.MidRuin, 0.4f), 0.4f, 0.5f);
        for (int i = 0; i < 16; i++)
        {
            float t = rng.Range(0.1f, 0.9f);
            // The limit follows the mound: full height at t 0.45, falling to 0.44 of it at t 0.1
            // and 0.28 at t 0.9. Near the middle chunks can stick out above the mound. The limit
            // stays positive for this range of t.
            float x = l + width * t, y = baseY - 2 - rng.Range(0f, height * (1f - MathF.Abs(t - 0.45f) * 1.6f));
            Chunk(p, rng, x, y, rng.Range(4f, 11f), rng.Chance(0.6f) ? Palette.BrickRed : Palette.Concrete);
        }
    }

    private static void Chunk(Painter p, ArtRandom rng, float x, float y, float s, SKColor color)
    {
        // The points live on the stack of this call, which suits the callers' loops: each chunk's
        // memory is given back on return.
        Span<SKPoint> pts = stackalloc SKPoint[5];
        for (int i = 0; i < 5; i++)
        {
            // Corners are 72° apart and shift by at most 0.3 radians (about 17°), so they keep
            // their order round the centre and the outline doesn't cross itself. The factors 1.3
            // and 0.8 below make the chunk wider than it is tall.
            float a = i * MathF.Tau / 5 + rng.Range(-0.3f, 0.3f), r = s * rng.Range(0.6f, 1f);
            pts[i] = new SKPoint(x + MathF.Cos(a) * r * 1.3f, y + MathF.Sin(a) * r * 0.8f);
        }
        using var path = Painter.PolygonPath(pts);
        p.SoftShadow(path, 2f, Palette.Soot.WithAlpha(150), 2, 2);
        p.LitPath(path, color, 0.45f, 0.55f);
    }

    // ---- overall light -----------------------------------------------------------------------------------

    private static void FinishLight(Painter p, Look look)
    {
        // Light from the left: a warm wash fading out, cool shade deepening to the right; darker moods are
        // shaded all over in the same pass.
        int d = (int)(255 * look.Darken);
        // Night has d = 76: the left end is mixed 0.63 of the way to shade, the middle has alpha
        // 76 and the right end 90 + 50 = 140. At Darken 0 the right end still gets 90. The doubled
        // stop at 0.45 holds the left wash apart from the right shade. A Darken above about 0.47
        // would push the mix share past 1.
        p.HorizontalGradient(Design, [Palette.Mix(look.LightColor.WithAlpha(30), Palette.ShadowCool.WithAlpha(d), d / 120f), Palette.ShadowCool.WithAlpha(d), Palette.ShadowCool.WithAlpha(d), Palette.ShadowCool.WithAlpha(90 + d * 2 / 3)], [0f, 0.45f, 0.45f, 1f]);
        // Soft vignette on the top corners keeps the eye on the street.
        var top = look.Sunrise ? look.Sky[0] : Palette.SkyZenith;
        // Sunrise uses its own top colour at a weaker alpha, as the night's zenith would put a
        // dark band across the pale sky.
        p.VerticalGradient(new SKRect(0, 0, Width, 90), [top.WithAlpha(look.Sunrise ? 70 : 120), top.WithAlpha(0)]);
    }
}
