/*
 * Checks the street backgrounds and title art as pixels, then the scene objects that
 * BackgroundBuilder makes from them. StreetPictures draws the art once per test class and keeps
 * the three stage textures by mood index, so tests must treat those textures as read-only. The
 * pixel tests turn world positions into texture columns and rows with Px and Py, then compare mean
 * brightness over rectangles, with margins in 0 to 255 brightness levels. The builder tests reuse
 * the same library to check object names, visibility, camera coverage and the sharing of art
 * between builds.
 */
using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>Draws the pictures once for all background tests.</summary>
public sealed class StreetPictures
{
    /// <summary>
    /// All requests are drawn first, then each stage texture is fetched from the library. The index
    /// is cast straight to StreetMood, so the array order is the enum's numeric order, and other
    /// tests rely on that when they read Stages[1] as LateDusk.
    /// </summary>
    public StreetPictures()
    {
        Library.DrawAll(BackgroundBuilder.Requests());
        for (int i = 0; i < 3; i++) Stages[i] = BackgroundBuilder.StageBackground(Library, (StreetMood)i).Texture;
    }

    public ArtLibrary Library { get; } = new();
    public Texture[] Stages { get; } = new Texture[3];
}

public class BackgroundTests : IClassFixture<StreetPictures>
{
    private readonly StreetPictures _art;

    public BackgroundTests(StreetPictures art) => _art = art;

    public static TheoryData<int> Moods => new() { 0, 1, 2 };

    /// <summary>
    /// Pixels are stored row by row with four bytes each, red first and alpha last. In a texture
    /// 100 wide, x 3 and y 2 give pixel 203 and so byte 812. The weights add up to 1, which keeps
    /// the result between 0 and 255.
    /// </summary>
    private static float Luma(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return 0.299f * t.Pixels[i] + 0.587f * t.Pixels[i + 1] + 0.114f * t.Pixels[i + 2];
    }

    /// <summary>
    /// The upper bounds are exclusive, so y to y + 1 is a single row. An empty rectangle divides
    /// zero by zero and gives NaN, which makes the comparisons in the tests fail, so callers must
    /// pass x0 below x1 and y0 below y1.
    /// </summary>
    private static float MeanLuma(Texture t, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) sum += Luma(t, x, y);
        return (float)(sum / ((x1 - x0) * (y1 - y0)));
    }

    /// <summary>
    /// The layout's pixel position is rescaled to the texture's real size and then cut down to a
    /// whole column. Py does the same for rows, which count downwards: a higher world y gives a
    /// smaller row.
    /// </summary>
    private static int Px(float worldX, Texture t) => (int)(StageLayout.PixelX(worldX) * t.Width / StageLayout.BackgroundPixelWidth);
    private static int Py(float worldY, Texture t) => (int)(StageLayout.PixelY(worldY) * t.Height / StageLayout.BackgroundPixelHeight);

    [Theory]
    [MemberData(nameof(Moods))]
    public void Each_background_is_an_opaque_full_screen_picture(int mood)
    {
        var sprite = BackgroundBuilder.StageBackground(_art.Library, (StreetMood)mood);
        var t = sprite.Texture;

        Assert.Equal((StageLayout.BackgroundPixelWidth, StageLayout.BackgroundPixelHeight), (t.Width, t.Height));
        Assert.Equal(new Vector2(StageLayout.BackgroundWidth, StageLayout.BackgroundHeight), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // Alpha is each fourth byte, starting at 3. The plain loop reports the first bad pixel by
        // its index: byte 43 is pixel 10.
        for (int i = 3; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] != 255) Assert.Fail($"pixel {i / 4} has alpha {t.Pixels[i]}");
    }

    [Fact]
    public void The_three_backgrounds_differ_from_each_other()
    {
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                var pa = _art.Stages[a].Pixels;
                var pb = _art.Stages[b].Pixels;
                double diff = 0;
                // Byte subtraction is done in int, so a negative difference doesn't wrap. The mean
                // is taken over all four channels, and alpha adds nothing when both pictures are
                // opaque, so a limit of 6 asks for a mean above 8 in red, green and blue.
                for (int i = 0; i < pa.Length; i++) diff += Math.Abs(pa[i] - pb[i]);
                Assert.True(diff / pa.Length > 6, $"backgrounds {a} and {b} differ by only {diff / pa.Length:F1} per channel");
            }
    }

    [Theory]
    [MemberData(nameof(Moods))]
    public void The_sky_is_darker_at_the_top_than_towards_the_horizon(int mood)
    {
        var t = _art.Stages[mood];
        // The open sky between the left block and the standing facade.
        int x0 = Px(-5.5f, t), x1 = Px(-3.8f, t);
        float top = MeanLuma(t, x0, x1, 0, 12);
        // The row for 10.8 comes first because it lies higher in the picture than the row for
        // 10.6; swapped, the range would be empty.
        float low = MeanLuma(t, x0, x1, Py(10.8f, t), Py(10.6f, t));
        Assert.True(top + 10 < low, $"sky top {top:F0} vs low {low:F0}");
    }

    [Theory]
    [MemberData(nameof(Moods))]
    public void Light_comes_from_the_left(int mood)
    {
        var t = _art.Stages[mood];
        // Whole thirds over the full height are compared, so local lamps or dark doorways weigh
        // little against the overall fall of light.
        float left = MeanLuma(t, 0, t.Width / 3, 0, t.Height);
        float right = MeanLuma(t, t.Width * 2 / 3, t.Width, 0, t.Height);
        Assert.True(left > right + 10, $"left third {left:F0} vs right third {right:F0}");
    }

    [Theory]
    [MemberData(nameof(Moods))]
    public void Both_floor_lines_stand_out_where_the_layout_puts_them(int mood)
    {
        var t = _art.Stages[mood];
        int lower = Py(StageLayout.LowerFloorY, t);
        float lowerLine = MeanLuma(t, 0, t.Width, lower, lower + 1);
        // One row of the floor line is compared with one row six pixels above it, each averaged
        // over the full width. The margin of 15 keeps faint texture in the wall from passing as a
        // line.
        Assert.True(lowerLine > MeanLuma(t, 0, t.Width, lower - 6, lower - 5) + 15, "street line above what stands on it");

        int upper = Py(StageLayout.UpperFloorY, t);
        // Sampling starts 0.3 units inside the walkway's left end, so its edge doesn't blur the
        // average.
        int x0 = Px(StageLayout.UpperWalkwayLeftX + 0.3f, t);
        float upperLine = MeanLuma(t, x0, t.Width, upper, upper + 1);
        Assert.True(upperLine > MeanLuma(t, x0, t.Width, upper - 6, upper - 5) + 15, "walkway edge above the wall behind");
        // Left of the walkway there is no floor at that height.
        int xl = Px(StageLayout.UpperWalkwayLeftX - 3f, t);
        Assert.True(upperLine > MeanLuma(t, Px(StageLayout.BackgroundLeft, t), xl, upper, upper + 1) + 15, "no walkway edge on the left");
    }

    /// <summary>
    /// The library's picture is compared with one from a fresh painter, so drawing may not depend
    /// on the clock, on unseeded random numbers or on what was drawn before.
    /// </summary>
    [Fact]
    public void Drawing_a_background_twice_gives_identical_bytes()
    {
        using var p = new Painter(StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight);
        StreetBackdrop.Draw(p, StreetMood.LateDusk);
        Assert.Equal(_art.Stages[1].Pixels, p.ToRgba());
    }

    /// <summary>
    /// The cases cover the normal font path, no path and a path that doesn't exist. The same limits
    /// hold for all three, so a missing font must neither throw nor leave the logo nearly blank.
    /// </summary>
    [Theory]
    [InlineData(TitleArt.LogoFontPath)]
    [InlineData(null)]
    [InlineData("/no/such/font.ttf")]
    public void The_logo_draws_with_or_without_the_font(string? font)
    {
        using var p = new Painter(TitleArt.LogoWidth, TitleArt.LogoHeight);
        TitleArt.DrawLogo(p, font);
        var px = p.ToRgba();
        int covered = 0;
        // An alpha above 200 counts as covered, which leaves out soft glows and the faint rims of
        // letters.
        for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) covered++;
        float share = covered / (float)(p.Width * p.Height);
        Assert.InRange(share, 0.15f, 0.75f);
        Assert.Equal(0, px[3]);                       // corners stay clear for placing it over the backdrop
        Assert.Equal(0, px[px.Length - 1]);
    }

    [Fact]
    public void The_title_backdrop_is_opaque_and_darker_than_the_dusk_stage()
    {
        var backdrop = BackgroundBuilder.TitleBackdrop(_art.Library).Texture;
        Assert.All(Enumerable.Range(0, backdrop.Width * backdrop.Height), i => Assert.Equal(255, backdrop.Pixels[i * 4 + 3]));
        // The stage is sampled over the backdrop's rectangle, so the backdrop must not be larger
        // than the stage picture.
        Assert.True(MeanLuma(backdrop, 0, backdrop.Width, 0, backdrop.Height) < MeanLuma(_art.Stages[0], 0, backdrop.Width, 0, backdrop.Height));
    }
}

/// <summary>
/// xUnit makes a separate StreetPictures for this class, so its library isn't the one used by
/// BackgroundTests. Texture identity can therefore be checked against this fixture's own stages.
/// </summary>
public class BackgroundBuilderTests : IClassFixture<StreetPictures>
{
    private readonly StreetPictures _art;

    public BackgroundBuilderTests(StreetPictures art) => _art = art;

    [Fact]
    public void Build_makes_the_holder_with_three_backgrounds_and_only_the_first_showing()
    {
        var scene = new GameScene();
        var holder = BackgroundBuilder.Build(scene, _art.Library);

        Assert.Same(holder, scene.FindObject("Manage_BackStage"));
        Assert.Equal(3, holder.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var child = holder.GetChild(i);
            // The child's name is its index as text, and its position among the children is the
            // same number, so lookups by name and by index agree.
            Assert.Equal(i.ToString(), child.Name);
            Assert.Equal(i == 0, child.ActiveInHierarchy);
            var r = child.GetComponent<SpriteRenderer>()!;
            Assert.Same(_art.Stages[i], r.Sprite!.Texture);
            Assert.True(r.SortingOrder <= -1000);
            Assert.Equal(StageLayout.BackgroundPosition, child.Transform.Position);
        }
        Assert.True(holder.GetChild(0).GetComponent<SpriteRenderer>()!.IsVisible);
        Assert.False(holder.GetChild(1).GetComponent<SpriteRenderer>()!.IsVisible);
    }

    [Fact]
    public void The_backgrounds_cover_what_the_main_camera_sees()
    {
        var scene = new GameScene();
        var holder = BackgroundBuilder.Build(scene, _art.Library);
        var sprite = holder.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!;
        // Orthographic half-height 5.5 at 16:9, looking at the layout's view centre.
        var visible = new Vector2(5.5f * 2f * 16f / 9f, 11f);
        var center = new Vector2(StageLayout.ViewCenterX, StageLayout.ViewCenterY);
        var pos = holder.GetChild(0).Transform.Position;
        // The pivot is a fraction of the size, so size times pivot is the distance from the
        // picture's lower left corner to the object's position. With a centred pivot that is half
        // the size.
        var min = new Vector2(pos.X, pos.Y) - sprite.Size * sprite.Pivot;
        var max = min + sprite.Size;
        Assert.True(min.X <= center.X - visible.X / 2 && max.X >= center.X + visible.X / 2);
        Assert.True(min.Y <= center.Y - visible.Y / 2 && max.Y >= center.Y + visible.Y / 2);
        // Both floors are inside the picture, the parking point is not in view.
        Assert.InRange(StageLayout.LowerFloorY, min.Y, max.Y);
        Assert.InRange(StageLayout.UpperFloorY, min.Y, max.Y);
        Assert.True(0f < center.Y - visible.Y / 2, "the parking point (−10, 0) stays below the view");
    }

    [Fact]
    public void A_second_build_shares_the_art_and_draws_nothing_new()
    {
        // The count is taken after the fixture has drawn the stages, so a build that drew one of
        // them again would raise it.
        int before = _art.Library.TextureCount;
        var a = BackgroundBuilder.Build(new GameScene(), _art.Library);
        var b = BackgroundBuilder.Build(new GameScene(), _art.Library);
        Assert.Equal(before, _art.Library.TextureCount);
        Assert.Same(a.GetChild(2).GetComponent<SpriteRenderer>()!.Sprite, b.GetChild(2).GetComponent<SpriteRenderer>()!.Sprite);
    }
}
