/*
 * Measures what drawing a crowded scene costs, and fails if steady drawing allocates managed
 * memory. BusyScene builds the same scene on each run, ten warm-up frames let the renderer fill
 * its caches, and then two separate loops follow: one counts allocated bytes and one takes times.
 * The order matters, because anything loaded or allocated between the two byte readings would
 * count against the renderer.
 */
using System.Diagnostics;
using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Tests.Rendering;

/// <summary>
/// The same size as the screen BusyScene sets up, so the scene needs no scaling to fit.
/// </summary>
public sealed class WideWindow() : WindowFixture(1280, 720);

/// <summary>
/// A busy scene at 1280 × 720: a full-screen backdrop, 300 sprites over a few textures, a line, particles and a
/// canvas of 20 texts.
/// The time is printed for the record (never asserted); what is asserted is that steady drawing allocates nothing.
/// </summary>
[Collection("Window")]
public sealed class DrawCostTests(WideWindow window, ITestOutputHelper output) : IClassFixture<WideWindow>
{
    [DisplayFact]
    public void A_busy_frame_draws_without_allocating_and_reports_its_cost()
    {
        var kit = BusyScene();
        var fit = window.FitFor(kit.Scene);
        var renderer = window.Renderer;
        for (int i = 0; i < 10; i++) Frame(kit, fit); // uploads, font atlases, render texture

        // The counter covers this thread only. The loop below calls Draw without running the
        // scene, so allocations made by scene updates are not charged to drawing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            BeginDrawing();
            renderer.Draw(kit.Scene, fit);
            EndDrawing();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Created after the byte count is settled. This watch accumulates over its Start and Stop
        // pairs, so dividing by the 120 frames gives the mean time of Draw alone, while the other
        // watch also includes the present.
        var draw = new Stopwatch();
        var frame = Stopwatch.StartNew();
        const int frames = 120;
        for (int i = 0; i < frames; i++)
        {
            BeginDrawing();
            draw.Start();
            renderer.Draw(kit.Scene, fit);
            draw.Stop();
            EndDrawing();
        }
        frame.Stop();
        output.WriteLine($"1280x720, {renderer.LastWorldQuadCount} world quads, {renderer.LastUiElementCount} UI elements: " +
            $"Draw {draw.Elapsed.TotalMilliseconds / frames:F2} ms CPU, whole frame incl. present {frame.Elapsed.TotalMilliseconds / frames:F2} ms");

        using (var shot = window.Draw(kit.Scene)) shot.Save("/tmp/render-busy.png");
        Assert.Equal(0, allocated);
        Assert.True(renderer.LastWorldQuadCount >= 300, $"{renderer.LastWorldQuadCount} quads");
        // The panel image and the 20 texts make 21.
        Assert.Equal(21, renderer.LastUiElementCount);
    }

    /// <summary>
    /// Warm-up step: advances the scene by one frame, then draws it.
    /// </summary>
    private void Frame(RenderKit kit, Ravelhold.Desktop.Rendering.ScreenFit fit)
    {
        kit.RunFrames(1);
        BeginDrawing();
        window.Renderer.Draw(kit.Scene, fit);
        EndDrawing();
    }

    internal static RenderKit BusyScene()
    {
        var kit = new RenderKit(1280, 720);
        // A fixed seed keeps the layout the same from run to run.
        var random = new Random(7);
        var textures = new[]
        {
            RenderKit.Solid(new PColor(0.8f, 0.3f, 0.2f), 64, 64), RenderKit.Solid(new PColor(0.2f, 0.6f, 0.3f), 64, 64),
            RenderKit.Halves(new PColor(0.9f, 0.9f, 0.4f), new PColor(0.3f, 0.3f, 0.9f), 128, 64),
        };
        // The street behind everything fills the screen, as the game's backdrop will.
        kit.Sprite("backdrop", RenderKit.Solid(new PColor(0.25f, 0.2f, 0.3f), 72, 40), Vector3.Zero, order: -100)
            .Transform.LocalScale = new Vector3(1f, 1f, 1f);
        for (int i = 0; i < 300; i++)
        {
            // Texture and order cycle at different lengths, so sprites sharing an order still mix
            // textures: sprites 0, 7 and 14 all have order 0 but use textures 0, 1 and 2.
            var sr = kit.Sprite($"s{i}", textures[i % 3], new Vector3(random.NextSingle() * 18f - 9f, random.NextSingle() * 10f - 5f, 0f), order: i % 7);
            sr.Transform.LocalEulerAngles = new Vector3(0f, 0f, random.NextSingle() * 360f);
            // Parts, bullets, cartridges and debris: 0.3 to 1.3 units (20 to 95 px) across.
            sr.Transform.LocalScale = new Vector3(0.02f + random.NextSingle() * 0.06f, 0.02f + random.NextSingle() * 0.06f, 1f);
            sr.FlipX = i % 2 == 0;
        }
        var line = kit.Scene.CreateObject("aim").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-8f, -4f, 0f), new Vector3(8f, 4f, 0f)]);
        var sparks = kit.Scene.CreateObject("sparks").AddComponent<ParticleSystem>();
        sparks.PlayOnStart = true;
        sparks.EmissionRate = 60f;
        sparks.SpreadAngle = 360f;
        sparks.MaxParticles = 64;
        kit.Scene.CreateObject("sun").AddComponent<DirectionalLight>().Color = new PColor(1f, 0.85f, 0.7f);

        var canvas = kit.Canvas();
        kit.Image(canvas, "panel", new Vector2(20f, 20f), new Vector2(300f, 680f), new PColor(0f, 0f, 0f, 0.4f));
        for (int i = 0; i < 20; i++)
        {
            // Rows are 33 apart and 32 high, so the last one spans 657 to 689 and stays on the
            // panel, which ends at 700. Latin and Cyrillic alternate to exercise both sets of
            // glyphs.
            var t = kit.Text(canvas, i % 2 == 0 ? $"SCORE {i * 1234}" : "Перезарядка…", new Vector2(30f, 30f + i * 33f), new Vector2(280f, 32f), PColor.White, 24f);
            t.HorizontalAlign = HorizontalAlign.Left;
            if (i % 5 == 0) t.OutlineWidth = 1.5f;
        }
        return kit;
    }
}
