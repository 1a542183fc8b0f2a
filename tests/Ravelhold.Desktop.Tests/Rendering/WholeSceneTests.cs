/*
 * Draws composed scenes through the real window and renderer and checks the pixels read back. One
 * test mixes sprites, a line, a particle burst, a light and a HUD, so layering, tinting and
 * placement are checked against one another in a single picture; the other checks the image file
 * written while a frame is still being drawn. Both build a RenderKit scene and run its frames
 * before drawing, since the capture shows the state those frames left. World points become window
 * pixels through kit.WindowPixelOf, while HUD samples are plain window coordinates.
 */
using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;
using static Ravelhold.Desktop.Tests.Rendering.Pixels;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Tests.Rendering;

/// <summary>Everything at once, as the game will have it: world under a warm light, then a HUD on top.</summary>
[Collection("Window")]
public sealed class WholeSceneTests(SmallWindow window) : IClassFixture<SmallWindow>
{
    [DisplayFact]
    public void A_whole_scene_draws_its_world_under_the_light_and_its_ui_on_top()
    {
        var kit = new RenderKit();
        var street = kit.Sprite("street", RenderKit.Solid(new PColor(0.5f, 0.5f, 0.5f), 80, 8), new Vector3(0f, -4f, 0f), order: -10);
        var enemy = kit.Sprite("enemy", RenderKit.Halves(new PColor(1f, 0.2f, 0.2f), new PColor(0.2f, 0.2f, 1f)), new Vector3(4f, -2f, 0f), order: 1);
        enemy.FlipX = true; // faces left, towards the player
        kit.Sprite("crate", RenderKit.Solid(new PColor(0.6f, 0.4f, 0.1f)), new Vector3(3.2f, -2f, 0f), order: 0); // behind the enemy
        var aim = kit.Scene.CreateObject("aim").AddComponent<LineRenderer>();
        aim.SetPositions([new Vector3(-6f, 0f, 0f), new Vector3(2f, 1f, 0f)]);
        aim.Width = 0.15f;
        aim.StartColor = aim.EndColor = new PColor(1f, 1f, 1f, 0.8f);
        var sparks = kit.Scene.CreateObject("sparks");
        sparks.Transform.Position = new Vector3(-4f, 3f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.PlayOnStart = true;
        ps.Loop = false;
        ps.EmissionRate = 0f;
        // With an emission rate of zero this burst is the sole source of particles, so the count
        // checked at the end comes from it alone.
        ps.AddBurst(0f, 24);
        ps.SpreadAngle = 360f;
        ps.StartSpeed = FloatRange.Constant(3f);
        ps.StartSize = FloatRange.Constant(0.3f);
        ps.StartColor = new PColor(1f, 0.9f, 0.3f);
        ps.EndColor = new PColor(1f, 0.3f, 0f, 0f);
        kit.Scene.CreateObject("sun").AddComponent<DirectionalLight>().Color = new PColor(1f, 0.9f, 0.8f);

        var hud = kit.Canvas();
        var score = kit.Text(hud, "SCORE 004250", new Vector2(10f, 320f), new Vector2(300f, 32f), PColor.White, 26f);
        score.HorizontalAlign = HorizontalAlign.Left;
        score.OutlineWidth = 2f;
        // HUD rectangles are measured from the bottom, captures from the top: y 20 to 70 here
        // becomes window rows 290 to 340 (360 − 70 to 360 − 20), the area in which the label's
        // pixels are counted.
        var reload = kit.Image(hud, "btnReload", new Vector2(500f, 20f), new Vector2(120f, 50f), new PColor(0.2f, 0.7f, 0.3f));
        reload.SceneObject.AddComponent<UiButton>();
        kit.Text(hud, "Recharger", new Vector2(500f, 20f), new Vector2(120f, 50f), PColor.White, 20f).SceneObject.Transform.SetParent(reload.Transform);
        var slot = kit.Image(hud, "btnSlot", new Vector2(360f, 20f), new Vector2(120f, 50f), new PColor(0.2f, 0.7f, 0.3f));
        slot.SceneObject.AddComponent<UiButton>().Interactable = false;
        kit.RunFrames(10);

        var fit = window.FitFor(kit.Scene);
        using var shot = window.Draw(kit.Scene);
        // Saved ahead of the assertions, so a failing run still leaves its picture to look at.
        shot.Save("/tmp/render-check.png");

        // Lit world: grey street × (1, 0.9, 0.8).
        AssertNear(Rgb(128, 115, 102), shot.At(kit.WindowPixelOf(-6f, -4f, fit)), where: "street");
        // The enemy's picture is mirrored about its centre pivot: its blue half now on the left, over the crate.
        AssertNear(Rgb(51, 46, 204), shot.At(kit.WindowPixelOf(3.5f, -2f, fit)), where: "enemy's blue half, over the crate");
        AssertNear(Rgb(153, 92, 20), shot.At(kit.WindowPixelOf(2.5f, -2f, fit)), where: "crate beside the enemy");
        // Halfway along the line, where y is 0.5. White at alpha 0.8 under the light, over the
        // (20, 20, 60) background, gives red of about 0.8 × 255 + 4 = 208 and green of about 188,
        // both clear of the limits.
        var onLine = shot.At(kit.WindowPixelOf(-2f, 0.5f, fit));
        Assert.True(onLine.R > 180 && onLine.G > 170, $"aim line ({onLine.R},{onLine.G},{onLine.B})");
        // HUD: the buttons' looks, unlit.
        AssertNear(Rgb(51, 179, 77), shot.At(505, 300), where: "interactable button");
        // Same colour as the enabled button, whose green is 179: staying under 150 shows the
        // dimming, staying over 80 shows that the button is still drawn.
        var disabled = shot.At(365, 300);
        Assert.True(disabled.G < 150 && disabled.G > 80, $"disabled button ({disabled.R},{disabled.G},{disabled.B}) is dimmed and see-through");
        Assert.True(shot.Count(500, 290, 620, 340, c => c.R > 240 && c.G > 240 && c.B > 240) > 30, "the button's label is drawn over it");
        Assert.True(shot.Count(10, 8, 310, 40, c => c.R > 240 && c.G > 240 && c.B > 240) > 100, "the score is drawn");
        Assert.True(shot.Count(10, 8, 310, 40, c => c.R < 10 && c.G < 10 && c.B < 10) > 50, "with its black outline");
        Assert.True(ps.ParticleCount > 0);
    }

    [DisplayFact]
    public void The_window_image_is_saved_at_exactly_the_path_given()
    {
        var kit = new RenderKit();
        kit.Sprite("green", RenderKit.Solid(new PColor(0f, 1f, 0f)), Vector3.Zero);
        kit.RunFrames(1);
        var dir = Directory.CreateTempSubdirectory("render-shot");
        var path = Path.Combine(dir.FullName, "frame.png");
        bool saved = false;
        try
        {
            // The save runs inside the draw callback, before EndDrawing presents the frame, so it
            // reads the picture just drawn. The capture that Draw returns is not needed and is
            // released at once.
            window.Draw(() =>
            {
                window.Renderer.Draw(kit.Scene, window.FitFor(kit.Scene));
                saved = Ravelhold.Desktop.Rendering.SceneRenderer.SaveWindowImage(path);
            }).Dispose();

            Assert.True(saved);
            // LoadImage reports a missing file as an empty image, not an exception, so the size
            // check below also catches a picture saved elsewhere.
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal((640, 360), (image.Width, image.Height));
                AssertNear(Rgb(0, 255, 0), Raylib_cs.Raylib.GetImageColor(image, 320, 180), where: "the sprite in the saved file");
                AssertNear(Rgb(20, 20, 60), Raylib_cs.Raylib.GetImageColor(image, 20, 20), where: "the background in the saved file");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
