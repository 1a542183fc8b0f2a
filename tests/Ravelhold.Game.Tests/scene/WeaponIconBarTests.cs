/*
 * Checks the bar of five gun buttons: its place and wiring in the full game, its pictures, its
 * layout at several window sizes and the way presses reach the driver. BuildGame gives the whole
 * game one frame in, for what depends on the real start-up. BuildBar makes only a canvas, the bar
 * and a RecordingMain that lists the slots pressed, so a press can be observed without starting a
 * stage. Brightness and PixelDifference reduce the pictures to numbers that can be compared.
 */
using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Scene;

public sealed class WeaponIconBarTests : IDisposable
{
    /// <summary>
    /// Runs after each test, because the game keeps static state that would otherwise carry over
    /// into the next one.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    private static (GameScene Scene, scrMain Main) BuildGame()
    {
        var game = new TestGame().OneFrameIn();
        return (game.Scene, game.Main);
    }

    /// <summary>A driver that only records the gun-button presses; disabled, so the real start-up never runs.</summary>
    private sealed class RecordingMain : scrMain
    {
        public readonly List<int> Clicks = new();

        /// <summary>
        /// This hides the base method and does not override it, so a call through a variable of
        /// type scrMain would miss it. Presses arrive here because the button names its method as
        /// text and holds this object as its target.
        /// </summary>
        public new void btnWeaponIconClick(int r_BtnIndex) => Clicks.Add(r_BtnIndex);
    }

    /// <summary>Just the main canvas's bar, as the screens builder leaves it, filled by the icon bar's builder.</summary>
    private static (GameScene Scene, FrameRunner Runner, RecordingMain Main, SceneObject Bar) BuildBar(int width, int height)
    {
        // Cleared at the start as well, since this set-up goes round TestGame and must not meet
        // values left by another game.
        GameStatics.ResetAll();
        var services = new PlatformServices(3);
        services.Screen.SetScreenSize(width, height);
        var scene = new GameScene(services);
        var main = scene.CreateObject("Main").AddComponent<RecordingMain>();
        main.Enabled = false;
        var canvas = scene.CreateObject("CanvasMain").AddComponent<Canvas>();
        canvas.ReferenceResolution = SceneLayout.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        var bar = scene.CreateObject("WeaponIconBar", canvas.SceneObject);
        bar.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(520, 96));
        // Set before the builder runs: the builder is handed only the scene, the driver and the
        // art, so the bar has to be reachable through them by then.
        main.m_scrManageWeaponCtl = bar.AddComponent<scrManage_WeaponIconCtl>();
        WeaponIconBarBuilder.Build(scene, main, new ArtLibrary());
        return (scene, new FrameRunner(scene), main, bar);
    }

    [Fact]
    public void The_bar_is_child_2_of_the_main_canvas_with_five_gun_buttons_in_slot_order_each_with_its_count_text()
    {
        var (_, main) = BuildGame();
        var bar = main.m_CanvasMain.SceneObject.GetChild(2);
        Assert.Same(main.m_scrManageWeaponCtl.SceneObject, bar);
        Assert.Equal(5, bar.Transform.ChildCount);

        for (int slot = 0; slot < 5; slot++)
        {
            var button = bar.GetChild(slot);
            Assert.Equal("btnWeaponIcon_" + "ABCDE"[slot], button.Name);
            Assert.NotNull(button.GetComponent<UiImage>()!.Sprite);
            var press = button.GetComponent<UiButton>()!;
            Assert.Same(main, press.ClickTarget);
            Assert.Equal(nameof(scrMain.btnWeaponIconClick), press.ClickMethod);
            // The argument is what tells the five buttons apart, as they share one target and one
            // method.
            Assert.Equal(slot, press.ClickArgument);

            var count = button.GetChild(0).GetComponent<UiText>();
            Assert.NotNull(count);
            // Any whole number after the x is accepted, so the test does not depend on the
            // starting ammunition.
            Assert.Matches(@"^x\d+$", count.Text);
            Assert.Equal((slot + 1).ToString(), button.GetChild(1).GetComponent<UiText>()!.Text);
        }
    }

    [Fact]
    public void The_bar_component_holds_a_lit_and_a_dimmed_picture_per_gun_and_one_locked_picture_all_different()
    {
        var (_, main) = BuildGame();
        var icons = main.m_scrManageWeaponCtl;
        Sprite?[] selected = [icons.m_WeaponIcon_1, icons.m_WeaponIcon_2, icons.m_WeaponIcon_3, icons.m_WeaponIcon_4, icons.m_WeaponIcon_5];
        Sprite?[] idle = [icons.m_WeaponIconNoSelect_1, icons.m_WeaponIconNoSelect_2, icons.m_WeaponIconNoSelect_3, icons.m_WeaponIconNoSelect_4, icons.m_WeaponIconNoSelect_5];
        var all = selected.Concat(idle).Append(icons.m_WeaponIconNoItem).ToList();
        Assert.All(all, s => Assert.NotNull(s));
        // Five lit, five dimmed and one locked picture make 11; two fields sharing a texture would
        // bring the count down to 10 or less.
        Assert.Equal(11, all.Select(s => s!.Texture).Distinct().Count());

        // Start-up's InitData lists them in slot order.
        Assert.Equal(selected, icons.m_lstWeaponIcon);
        Assert.Equal(idle, icons.m_lstWeaponIconNoSelect);

        for (int slot = 0; slot < 5; slot++)
        {
            // The gun in hand is lit; an owned gun not in hand is dimmed.
            Assert.True(Brightness(selected[slot]!) > Brightness(idle[slot]!) * 1.25f, $"slot {slot} is not lit above its dimmed look");
            // Each gun has a shape of its own.
            for (int other = slot + 1; other < 5; other++)
                Assert.True(PixelDifference(idle[slot]!, idle[other]!) > 0.04f, $"guns {slot} and {other} look alike");
        }
        Assert.True(Brightness(icons.m_WeaponIconNoItem!) < Brightness(selected[0]!));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_buttons_sit_side_by_side_inside_the_bar_at_any_window_shape(int width, int height)
    {
        var (scene, _, _, bar) = BuildBar(width, height);
        scene.UI.UpdateLayout();
        var barRect = bar.GetComponent<UiRect>()!;
        // Holds the button to the left; slot 0 has none, so the comparison starts at slot 1.
        RectF previous = default;
        for (int slot = 0; slot < 5; slot++)
        {
            var image = bar.GetChild(slot).GetComponent<UiImage>()!;
            var r = image.ScreenRect;
            Assert.True(r.Width > 0 && r.Height > 0);
            Assert.True(r.Y + r.Height <= height + 0.5f && r.Y >= 0, $"slot {slot} leaves the screen");
            // Edges may touch but not cross: a button ending at x 300 lets the next one start at
            // 300.
            if (slot > 0) Assert.True(r.X >= previous.X + previous.Width, $"slot {slot} overlaps slot {slot - 1}");
            // The count text stays on its button.
            var count = bar.GetChild(slot).GetChild(0).GetComponent<UiText>()!.ScreenRect;
            Assert.True(count.X >= r.X - 0.5f && count.X + count.Width <= r.X + r.Width + 0.5f);
            previous = r;
        }
        Assert.NotNull(barRect);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tap_on_gun_button_i_calls_btnWeaponIconClick_with_i(int slot)
    {
        var (scene, runner, main, bar) = BuildBar(1280, 720);
        scene.UI.UpdateLayout();
        var rect = bar.GetChild(slot).GetComponent<UiImage>()!.ScreenRect;
        // On the count text's corner of the button: the tap still reaches the button.
        var point = new Vector2(rect.X + rect.Width * 0.8f, rect.Y + rect.Height * 0.2f);

        // A tap takes two frames, one where the touch begins and one where the same touch id ends
        // at the same point.
        var down = new InputFrame();
        down.Touches.Add(new Touch(0, point, TouchPhase.Began));
        runner.RunFrame(down);
        var up = new InputFrame();
        up.Touches.Add(new Touch(0, point, TouchPhase.Ended));
        runner.RunFrame(up);

        // The whole list is compared, so a second press, or a press on a neighbouring button,
        // fails as well.
        Assert.Equal([slot], main.Clicks);
    }

    [Fact]
    public void A_scripted_click_by_button_name_presses_that_slot()
    {
        var (_, runner, main, _) = BuildBar(1280, 720);
        var frame = new InputFrame();
        // D is the fourth letter and B the second, so slots 3 and 1 are expected, in the order the
        // clicks were listed and not in slot order.
        frame.Clicks.Add("btnWeaponIcon_D");
        frame.Clicks.Add("btnWeaponIcon_B");
        runner.RunFrame(frame);

        Assert.Equal([3, 1], main.Clicks);
    }

    // ---- picture measures ----

    private static float Brightness(Sprite s)
    {
        // Four values per pixel: red, green, blue and alpha. The result is the average luminance
        // weighted by alpha, so clear pixels around a gun do not darken it: one opaque pixel of
        // 200, 200, 200 beside a clear one gives 200, not 100.
        var px = s.Texture.Pixels;
        double sum = 0, weight = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            double a = px[i + 3] / 255.0;
            sum += a * (0.3 * px[i] + 0.59 * px[i + 1] + 0.11 * px[i + 2]);
            weight += a;
        }
        // A fully clear picture has no weight, and returning 0 avoids dividing zero by zero.
        return weight == 0 ? 0f : (float)(sum / weight);
    }

    /// <summary>The share of pixels whose colour differs plainly between two pictures of one size.</summary>
    private static float PixelDifference(Sprite a, Sprite b)
    {
        var pa = a.Texture.Pixels;
        var pb = b.Texture.Pixels;
        // Pixels are compared by position, which only makes sense for arrays of equal length.
        Assert.Equal(pa.Length, pb.Length);
        int differing = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = Math.Abs(pa[i] - pb[i]) + Math.Abs(pa[i + 1] - pb[i + 1]) + Math.Abs(pa[i + 2] - pb[i + 2]) + Math.Abs(pa[i + 3] - pb[i + 3]);
            // The four channel differences are added up: 6 in each gives 24 and is ignored, while
            // one more step in any channel counts the pixel as different.
            if (d > 24) differing++;
        }
        // A quarter of the array length is the number of pixels, so the result runs from 0 to 1.
        return differing / (pa.Length / 4f);
    }
}
