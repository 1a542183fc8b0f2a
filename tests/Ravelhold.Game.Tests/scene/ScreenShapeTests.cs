/*
 * Builds a full game at one of seven window sizes, lays out its UI and checks in screen pixels
 * that the parts a player must see or touch lie within the picture. Build makes a new game for
 * each case, RectOf finds a named object's drawn rectangle, and AssertInside and Overlap judge the
 * rectangles. The order matters in each test: bring the game to the wanted state, then call
 * UpdateLayout, then read rectangles, since a rectangle read earlier would describe an older
 * layout.
 */
using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The whole game on screens of every shape: the controls, the texts and the buttons stay in the picture.</summary>
public class ScreenShapeTests
{
    /// <summary>
    /// Width and height in pixels. The set runs from wide (1920 by 600) to tall (600 by 900) and
    /// down to 320 by 180, where rounding to whole pixels weighs most.
    /// </summary>
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 1280, 720 }, { 800, 600 }, { 600, 900 }, { 1920, 600 }, { 720, 1280 }, { 2560, 1080 }, { 320, 180 },
    };

    private static (GameScene Scene, scrMain Main, FrameRunner Runner) Build(int w, int h)
    {
        var game = new TestGame(seed: 3, screenWidth: w, screenHeight: h).OneFrameIn();
        return (game.Scene, game.Main, game.Runner);
    }

    private static void AssertInside(RectF picture, RectF r, string what)
    {
        // Half a pixel of tolerance on each side absorbs rounding: in a picture ending at x 1280,
        // a right edge at 1280.5 passes and one at 1281 fails.
        const float Slack = 0.5f;
        // Size is checked first because an empty rectangle inside the picture would pass the
        // bounds test while showing nothing.
        Assert.True(r.Width > 0 && r.Height > 0, $"{what} has no size");
        Assert.True(r.X >= picture.X - Slack && r.XMax <= picture.XMax + Slack && r.Y >= picture.Y - Slack && r.YMax <= picture.YMax + Slack,
            $"{what} at {r} leaves the picture {picture}");
    }

    private static RectF RectOf(GameScene scene, string name)
    {
        // A missing object or one without a graphic throws with its name, so a renamed part is not
        // mistaken for a layout failure.
        var obj = scene.FindObject(name) ?? throw new InvalidOperationException($"no object {name}");
        var graphic = obj.GetComponent<UiGraphic>() ?? throw new InvalidOperationException($"{name} draws nothing");
        return graphic.ScreenRect;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_title_shows_its_logo_tagline_and_plaques_inside_the_picture_without_covering_each_other(int w, int h)
    {
        var (scene, _, _) = Build(w, h);
        scene.UI.UpdateLayout();
        var picture = scene.Screen.PictureRect;
        string[] parts = ["TitleLogo", "txtSubtitle", "btnGameStartNormal", "btnGameStartHard"];
        foreach (var name in parts) AssertInside(picture, RectOf(scene, name), name);
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(RectOf(scene, parts[i]), RectOf(scene, parts[j])), $"{parts[i]} covers {parts[j]}");

        // The backdrop fills the picture exactly, so its art keeps its proportions at every shape.
        var backdrop = RectOf(scene, "TitleBackdrop");
        // The two width-to-height ratios are compared to two decimal places.
        Assert.Equal(picture.Width / picture.Height, backdrop.Width / backdrop.Height, 2);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void In_a_stage_the_controls_and_the_displays_are_inside_the_picture_and_the_view_is_the_same(int w, int h)
    {
        var (scene, main, runner) = Build(w, h);
        Assert.True(scene.UI.Click(nameof(scrMain.btnGameStartNormal)));
        // The click only starts the stage; play begins some frames later, and the flag checked
        // next proves that these frames were enough.
        for (int i = 0; i < 110; i++) runner.RunFrame();
        Assert.True(scrMain.m_StageInfo.GamePlayFlag);
        scene.UI.UpdateLayout();
        var picture = scene.Screen.PictureRect;

        foreach (var (control, radius) in new[] { (main.m_OperationIcon, SceneLayout.OperationIconRadius),
                     (main.m_FireButton, SceneLayout.FireButtonRadius), (main.m_ReloadButton, SceneLayout.ReloadButtonRadius) })
        {
            var p = control.Transform.Position;
            // These controls live in the world and not on the canvas, so their screen rectangle
            // comes from projecting two opposite corners of the square around the circle, one
            // radius from its centre.
            var min = main.m_MainCamera.WorldToScreen(p - new Vector3(radius, radius, 0));
            var max = main.m_MainCamera.WorldToScreen(p + new Vector3(radius, radius, 0));
            var r = RectF.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
            AssertInside(picture, r, control.Name);
            // A round control stays round (to within the picture's rounding to whole pixels).
            Assert.InRange(r.Width / r.Height, 0.99f, 1.01f);
        }
        AssertInside(picture, main.m_txtScore.ScreenRect, "the score");
        AssertInside(picture, main.m_txtStageLevel.ScreenRect, "the stage");
        AssertInside(picture, main.m_txtBulletResult.ScreenRect, "the bullets");
        Assert.False(Overlap(main.m_txtScore.ScreenRect, main.m_txtStageLevel.ScreenRect));

        // The corners the game measured at start-up are the same world points at every shape.
        Assert.Equal(SceneLayout.MainCameraPosition.X - 5.5f * 16f / 9f, scrMain.m_ScreenLeftBottom.X, 3);
        // The view reaches 5.5 units above the camera's centre and 5.5 * 16 / 9, about 9.78, to
        // its left, whatever the window's shape.
        Assert.Equal(SceneLayout.MainCameraPosition.Y + 5.5f, scrMain.m_ScreenRightTop.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_end_of_stage_panels_and_their_buttons_are_inside_the_picture(int w, int h)
    {
        var (scene, main, _) = Build(w, h);
        var canvas = main.m_CanvasMain.SceneObject;
        canvas.SetActive(true);
        // The panels are switched on by child position, without playing a stage to its end.
        // Reordering the canvas's children would switch on the wrong objects here.
        foreach (int child in new[] { 3, 4, 5 }) canvas.GetChild(child).SetActive(true);
        scene.UI.UpdateLayout();
        var picture = scene.Screen.PictureRect;
        foreach (var name in new[] { "PanelDead", "btnRetry", "PanelClear", "btnNext", "btnReWard" })
            AssertInside(picture, RectOf(scene, name), name);
    }
}
