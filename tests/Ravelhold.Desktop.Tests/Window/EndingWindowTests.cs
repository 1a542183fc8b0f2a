using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Scene;
using Raylib_cs;
using Xunit.Abstractions;
using static Ravelhold.Desktop.Tests.Window.WindowRuns;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// The end of a run in the real window: the banner over the last clear, the ending at a high and a low rank, and
/// the title after it. The run begins at stage 16 (--stage), and the test plays the stage's clear for the player:
/// once play begins it gives every stage its scores and takes the stage's kills in one go. With
/// RAVELHOLD_SCREENSHOTS set to a directory the pictures are kept there.
/// </summary>
[Collection("Window")]
public sealed class EndingWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-ending-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The script's frames: start, the clear panel's next (the banner lands about 55 frames into play), the ending
    // (its hand-over 51 frames later, the panel in 50 more and the action after), the ending's next.
    private const int Start = 5, Next = 200, Settled = 420, Back = 430;

    public static TheoryData<string, int, int> RanksAndShapes => new()
    {
        { "S", 1280, 720 }, { "D", 1280, 720 }, { "S", 1024, 768 }, { "D", 1024, 768 },
    };

    private (WindowHost Host, string Shot) Run(string name, int width, int height, int frames, string script, int perStage)
    {
        var (host, log, shot) = Open(_dir, name, width, height, ["--stage", "16", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            script, new RavelholdGame { FirstStage = 16 });
        bool cleared = false;
        host.AfterGameFrame = _ =>
        {
            if (cleared || !GamePlayFlag || StageLevel != 16) return;
            for (int i = 0; i < 16; i++) (arrStageScoreMax[i], arrStageScorePlay[i]) = (4500, perStage);
            EnemyAliveCount = 0;
            cleared = true;
        };
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        Keep(shot, $"{name}-{width}x{height}");
        return (host, shot);
    }

    private static scrMain DriverOf(WindowHost host) => ((RavelholdGame)host.Session!.Game).Main!;

    private static ScreenFit Fit(WindowHost host) => ScreenFit.ForScene(host.Session!.Scene, host.WindowSize.Width, host.WindowSize.Height);

    private static bool Gold(Color c) => c.R > 200 && c.G > 140 && c.B < 130;
    private static bool Crimson(Color c) => c.R > 110 && c.G < 60 && c.B < 70;
    private static bool Ink(Color c) => c.R < 45 && c.G < 45 && c.B < 55;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_last_clear_shows_its_crimson_banner_with_gold_words_over_the_clear_panel(int width, int height)
    {
        var (host, shot) = Run("banner", width, height, 180, $"{Start} click btnGameStartNormal\n", 4500);
        var main = DriverOf(host);
        Assert.Equal("cleared", RavelholdGame.ScreenOf(main));
        Assert.True(main.m_CanvasMain.SceneObject.GetChild(MainCanvasChildren.PanelClear).ActiveSelf);
        var image = LoadImage(shot);
        try
        {
            var banner = InWindow(host, main.m_LastClearMessage);
            Assert.True(Count(image, banner, Crimson) > banner.W * banner.H / 8, "the banner's ribbon is crimson");
            Assert.True(Count(image, banner, c => c.R > 230 && c.G > 200 && c.B > 120) > 300, "its words are drawn in light gold");
        }
        finally { UnloadImage(image); }
    }

    [DisplayTheory]
    [MemberData(nameof(RanksAndShapes))]
    public void The_ending_shows_the_rank_on_its_panel_and_the_player_acts_it_out(string rank, int width, int height)
    {
        int perStage = rank == "S" ? 4500 : 900;
        var (host, shot) = Run("ending-" + rank, width, height, Settled, $"{Start} click btnGameStartNormal\n{Next} click btnNext\n", perStage);
        var main = DriverOf(host);
        var ending = main.m_scrEnding;
        Assert.Equal("ending", RavelholdGame.ScreenOf(main));
        Assert.Equal("RANK:" + rank, ending.m_txtRank.Text);
        Assert.True(ending.m_btnNext.Interactable);
        var image = LoadImage(shot);
        try
        {
            var fit = Fit(host);
            var rankText = InWindow(host, ending.m_txtRank.SceneObject);
            Assert.True(Count(image, rankText, Gold) > 200, "the rank is written in gold");
            var panel = InWindow(host, ending.SceneObject.Transform.GetChild(0).SceneObject);
            Assert.True(panel.X + panel.W <= fit.WindowRect.X + fit.WindowRect.Width + 1, "the panel is all on the screen");

            // Above the player's cap: the rifle and fist raised at S, nothing at D, whose head hangs.
            var camera = main.m_SubCamera_Ending;
            var mark = ending.m_PlayerPosFrame.Transform.Position;
            var low = fit.ScreenToWindow(Flat(camera.WorldToScreen(mark + new Vector3(-0.6f, 2.45f, 0f))));
            var high = fit.ScreenToWindow(Flat(camera.WorldToScreen(mark + new Vector3(0.6f, 3.3f, 0f))));
            var above = ((int)low.X, (int)high.Y, (int)(high.X - low.X), (int)(low.Y - high.Y));
            int ink = Count(image, above, Ink);
            output.WriteLine($"ink above the player's head: {ink} of {above.Item3 * above.Item4}");
            if (rank == "S") Assert.True(ink > 60, $"at S the rifle is raised over the head ({ink} dark pixels above it)");
            else Assert.True(ink < 15, $"at D nothing is raised over the head ({ink} dark pixels above it)");
        }
        finally { UnloadImage(image); }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [DisplayFact]
    public void After_the_ending_the_title_is_whole_over_it()
    {
        var (host, shot) = Run("title-after", 1280, 720, Back + 10,
            $"{Start} click btnGameStartNormal\n{Next} click btnNext\n{Back} click btnEndingNext\n", 4500);
        var main = DriverOf(host);
        Assert.Equal("title", RavelholdGame.ScreenOf(main));
        var image = LoadImage(shot);
        try
        {
            // The title's backdrop covers the whole picture: no gold of the ending's panel shows through.
            var panel = InWindow(host, main.m_scrEnding.SceneObject.Transform.GetChild(0).SceneObject);
            var frame = (panel.X, panel.Y, panel.W, 12);
            Assert.True(Count(image, frame, Gold) < 20, "the ending's panel shows through the title");
            var normal = InWindow(host, host.Session!.Scene.FindObject("btnGameStartNormal")!);
            var middle = GetImageColor(image, normal.X + normal.W / 8, normal.Y + normal.H / 2);
            Assert.True(middle.R > 150 && middle.R > middle.B + 60, $"NORMAL's face ({middle.R},{middle.G},{middle.B})");
        }
        finally { UnloadImage(image); }
    }
}
