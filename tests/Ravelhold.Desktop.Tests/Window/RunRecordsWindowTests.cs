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
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// A run worth keeping in the real window, clicked at with the real pointer (xdotool): the death panel's rows and its
/// TITLE button, and the title's best line after it. The test plays the stage's end for the player: once play begins
/// it gives the stage a score and lets the player fall. With RAVELHOLD_SCREENSHOTS set to a directory the pictures are
/// kept there.
/// </summary>
[Collection("Window")]
public sealed class RunRecordsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-records-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const int StageScore = 50_000;

    /// <summary>Clicks the middle of a game object's picture with the real pointer.</summary>
    private static void ClickOn(GameScene scene, string name, Func<SceneObject, bool>? which = null)
    {
        scene.UI.UpdateLayout();
        var obj = which == null ? scene.FindObject(name)! : FindAll(scene, name).First(which);
        var r = obj.GetComponent<UiGraphic>()!.ScreenRect;
        var fit = ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight());
        var (x, y, w, h) = fit.ToWindowPixels(r);
        var at = GetWindowPosition();
        Xdotool("mousemove", $"{(int)at.X + x + w / 2}", $"{(int)at.Y + y + h / 2}", "click", "1");
    }

    private static List<SceneObject> FindAll(GameScene scene, string name)
    {
        var found = new List<SceneObject>();
        void Walk(Ravelhold.Platform.Scene.Transform t)
        {
            if (t.SceneObject.Name == name) found.Add(t.SceneObject);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in scene.Roots) Walk(root);
        return found;
    }

    /// <summary>
    /// Opens the window with a best already kept, clicks NORMAL, lets the stage end in a death with a big score, and
    /// (unless <paramref name="stayOnPanel"/>) clicks the panel's TITLE; quits a while after the last step.
    /// </summary>
    private (WindowHost Host, string Shot) Run(string name, int width, int height, bool stayOnPanel)
    {
        File.WriteAllText(Path.Combine(_dir, "RavelholdBest.txt"), "# Ravelhold best runs\nnormal 48200 A\nhard 12300 -\n");
        var (host, log, shot) = Open(_dir, name, width, height, ["--seed", "3", "--frames", "1500"]);
        Xdotool("mousemove", "3", "3");
        int fell = -1, left = -1, titled = -1;
        host.AfterGameFrame = scene =>
        {
            int frame = scene.Time.FrameCount;
            var main = ((RavelholdGame)host.Session!.Game).Main!;
            string screen = RavelholdGame.ScreenOf(main);
            if (frame == 20) ClickOn(scene, "btnGameStartNormal");
            if (fell < 0 && GamePlayFlag && !CurtainOpenFlag)
            {
                arrStageScorePlay[0] = StageScore;
                main.m_scrPlayer.m_StatusInfo.IsDeathFlag = true;
                fell = frame;
            }
            if (fell >= 0 && left < 0 && screen == "dead" && frame > fell + 20)
            {
                if (stayOnPanel)
                {
                    scene.Services.Host.RequestQuit();
                    return;
                }
                ClickOn(scene, "btnTitle", o => o.ActiveInHierarchy);
                left = frame;
            }
            if (left >= 0 && titled < 0 && screen == "title" && !main.m_CanvasCurtain.SceneObject.ActiveSelf) titled = frame;
            if (titled >= 0 && frame > titled + 10) scene.Services.Host.RequestQuit();
        };
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        output.WriteLine($"fell at {fell}, TITLE clicked at {left}, the title at {titled}");
        Assert.True(fell > 0, "play never began");
        if (!stayOnPanel) Assert.True(titled > left && left > 0, "the click on TITLE did not bring the title");
        Keep(shot, $"records-{name}-{width}x{height}");
        return (host, shot);
    }

    // The texts' colours, with room for the letters' edges; the panel and the street behind them are dark.
    private static bool Cream(Color c) => c.R > 210 && c.G > 195 && c.B > 165;
    private static bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 140 && c.R - c.B > 90;

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_death_panel_draws_the_stages_rows_and_its_title_button_beside_retry(int width, int height)
    {
        var (host, shot) = Run("panel", width, height, stayOnPanel: true);
        var records = ((RavelholdGame)host.Session!.Game).Main!.Records!;
        Assert.Equal(["0", "0", StageScore.ToString(CultureInfo.InvariantCulture)], records.DeadValues.Select(v => v.Text));
        var image = LoadImage(shot);
        try
        {
            foreach (var value in records.DeadValues)
            {
                var box = InWindow(host, value);
                int n = Count(image, box, Cream);
                output.WriteLine($"{value.Text}: {n} of {box.W * box.H}");
                Assert.True(n > box.W * box.H / 300, $"the row's value {value.Text} is not drawn");
            }
            var title = host.Session.Scene.FindObject("PanelDead")!.Transform;
            var button = Enumerable.Range(0, title.ChildCount).Select(title.GetChild).First(t => t.SceneObject.Name == "btnTitle");
            var label = button.GetChild(0).SceneObject.GetComponent<UiText>()!;
            var labelBox = InWindow(host, label);
            Assert.True(Count(image, labelBox, Cream) > labelBox.W * labelBox.H / 100, "the TITLE button's label is not drawn");
        }
        finally { UnloadImage(image); }
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_click_on_the_panels_title_button_brings_the_title_with_the_new_best_drawn_at_its_foot(int width, int height)
    {
        var (host, shot) = Run("title", width, height, stayOnPanel: false);
        var records = ((RavelholdGame)host.Session!.Game).Main!.Records!;
        Assert.Equal("BEST   NORMAL 50000, RANK A  NEW BEST!     \u00b7     HARD 12300", records.TitleBest.Text);
        Assert.Equal("# Ravelhold best runs\nnormal 50000 A\nhard 12300 -\n", File.ReadAllText(Path.Combine(_dir, "RavelholdBest.txt")));
        var image = LoadImage(shot);
        try
        {
            var box = InWindow(host, records.TitleBest);
            int gold = Count(image, box, Gold);
            output.WriteLine($"gold in the best line: {gold} of {box.W * box.H}");
            Assert.True(gold > box.W * box.H / 200, "the best line is not drawn");
            Assert.True(box.Y + box.H <= host.WindowSize.Height, "the best line runs off the window");
        }
        finally { UnloadImage(image); }
    }
}
