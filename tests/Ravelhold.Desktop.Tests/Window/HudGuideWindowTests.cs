using System.Globalization;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using Xunit.Abstractions;
using static Ravelhold.Desktop.Tests.Window.WindowRuns;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// What the HUD tells a new player, as the real window draws it: the stage's banner over the street, the goal and the
/// mode along the top, and the empty gun's hint beside the bullets. With RAVELHOLD_SCREENSHOTS set to a directory the
/// pictures are kept there.
/// </summary>
[Collection("Window")]
public sealed class HudGuideWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-guide-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (WindowHost Host, string Shot) Run(string name, int width, int height, int frames, string script)
    {
        var (host, log, shot) = Open(_dir, name, width, height, ["--seed", "3", "--frames", frames.ToString(CultureInfo.InvariantCulture)], script);
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        Keep(shot, $"guide-{name}-{width}x{height}");
        return (host, shot);
    }

    private static HudGuide Guide(WindowHost host) => ((RavelholdGame)host.Session!.Game).Main!.Guide!;

    // The texts' own colours, with room for the edges of the letters, which small text is mostly made of; the
    // street and the dusk behind them are darker or bluer.
    private static bool Ember(Color c) => c.R > 200 && c.G > 80 && c.G < 150 && c.B < 90;
    private static bool Cream(Color c) => c.R > 210 && c.G > 195 && c.B > 165;
    private static bool Amber(Color c) => c.R > 190 && c.G > 150 && c.B < 170 && c.R - c.B > 60;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_stage_opens_under_its_banner_with_the_goal_and_the_mode_drawn_along_the_top(int width, int height)
    {
        var (host, shot) = Run("banner", width, height, 150, "5 click btnGameStartNormal\n");
        var guide = Guide(host);
        Assert.True(guide.Banner.ActiveInHierarchy);
        var image = LoadImage(shot);
        try
        {
            var stage = InWindow(host, guide.BannerStage);
            int ember = Count(image, stage, Ember);
            output.WriteLine($"ember in the banner's number: {ember} of {stage.W * stage.H}");
            Assert.True(ember > stage.W * stage.H / 40, "the banner's STAGE 1 is not drawn in ember");
            foreach (var (text, match, what) in new (UiText, Func<Color, bool>, string)[]
                     { (guide.BannerFoe, Amber, "the new kind's name"), (guide.GoalDisplay, Cream, "the goal"), (guide.ModeDisplay, Amber, "the mode") })
            {
                var box = InWindow(host, text);
                int n = Count(image, box, match);
                output.WriteLine($"{what}: {n} of {box.W * box.H}");
                Assert.True(n > box.W * box.H / 200, $"{what} is not drawn");
            }
        }
        finally { UnloadImage(image); }
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void An_empty_gun_says_R_to_reload_beside_its_bullets_once_the_banner_has_gone(int width, int height)
    {
        // Gun A fired dry with Space and let go.
        var (host, shot) = Run("empty-gun", width, height, 310, "5 click btnGameStartNormal\n110 key space down\n300 key space up\n");
        var guide = Guide(host);
        Assert.Equal(HudGuide.ReloadHint, guide.GunHint.Text);
        Assert.False(guide.Banner.ActiveInHierarchy);
        var image = LoadImage(shot);
        try
        {
            var hint = InWindow(host, guide.GunHint);
            int amber = Count(image, hint, Amber);
            output.WriteLine($"amber in the hint: {amber} of {hint.W * hint.H}");
            Assert.True(amber > hint.W * hint.H / 200, "the hint is not drawn");
            // The banner's place shows the street again: no ember letters there.
            var stage = InWindow(host, guide.BannerStage);
            Assert.True(Count(image, stage, Ember) < stage.W * stage.H / 100, "the banner is still drawn");
        }
        finally { UnloadImage(image); }
    }
}
