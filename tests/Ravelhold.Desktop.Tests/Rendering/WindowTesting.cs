using System.Numerics;
using System.Runtime.CompilerServices;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Scene;
using Raylib_cs;
using Xunit.Abstractions;
using Xunit.Sdk;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Rendering;

/// <summary>raylib allows one window per process: every test that opens one runs in this collection, one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

internal static class Display
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public const string SkipReason = "needs a display: run under xvfb-run";

    private static readonly Lock Gate = new();
    private static Ravelhold.Desktop.Window.DisplayConnection? _held;

    /// <summary>
    /// Keeps one connection to the display for the whole test run. Xvfb resets when its last client leaves, and a
    /// window opened during a reset fails; between two tests' windows there would otherwise be no client at all.
    /// </summary>
    public static void Hold()
    {
        lock (Gate)
        {
            if (_held != null) return;
            _held = Ravelhold.Desktop.Window.DisplayConnection.Open(out string? why)
                ?? throw new InvalidOperationException($"could not open a window: {why}");
        }
    }
}

/// <summary>
/// A fact that needs a window: skipped when there is no display, with the reason in its name, since the test
/// command's summary lists skipped tests by name alone.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerMemberName] string test = "")
    {
        if (Display.Available) return;
        Skip = Display.SkipReason;
        DisplayName = $"{test} [skipped: {Display.SkipReason}]";
    }
}

/// <summary>
/// A theory that needs a window: without a display every data row is still listed, each skipped with the reason
/// (a plain skipped theory would fold its rows into one and the rest would vanish from the count).
/// </summary>
[XunitTestCaseDiscoverer("Ravelhold.Desktop.Tests.Rendering.DisplayTheoryDiscoverer", "Ravelhold.Desktop.Tests")]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerMemberName] string test = "")
    {
        if (!Display.Available) DisplayName = $"{test} [skipped: {Display.SkipReason}]";
    }
}

public sealed class DisplayTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions,
        ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
        => Display.Available
            ? base.CreateTestCasesForDataRow(discoveryOptions, testMethod, theoryAttribute, dataRow)
            : CreateTestCasesForSkippedDataRow(discoveryOptions, testMethod, theoryAttribute, dataRow, Display.SkipReason);

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions discoveryOptions,
        ITestMethod testMethod, IAttributeInfo theoryAttribute)
        => Display.Available
            ? base.CreateTestCasesForTheory(discoveryOptions, testMethod, theoryAttribute)
            : CreateTestCasesForSkip(discoveryOptions, testMethod, theoryAttribute, Display.SkipReason);
}

/// <summary>
/// A real window (and a renderer) for one test class; opened only when a display is present, closed when the
/// class is done so the next class can open its own.
/// </summary>
public abstract class WindowFixture : IDisposable
{
    private readonly SceneRenderer? _renderer;

    protected WindowFixture(int width, int height)
    {
        Width = width;
        Height = height;
        if (!Display.Available) return;
        Display.Hold();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Ravelhold render tests");
        // A display that is set but cannot be opened must fail the tests, not let them pass against nothing.
        if (!IsWindowReady()) throw new InvalidOperationException($"could not open a window on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
        _renderer = new SceneRenderer();
    }

    public int Width { get; }
    public int Height { get; }

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("no display");

    public ScreenFit FitFor(GameScene scene) => ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight());

    /// <summary>Draws one frame and reads the window back before it is presented.</summary>
    public Capture Draw(GameScene scene) => Draw(() => Renderer.Draw(scene, FitFor(scene)));

    public Capture Draw(Action draw)
    {
        BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return new Capture(image);
    }

    public void Dispose()
    {
        if (_renderer == null) return;
        _renderer.Dispose();
        CloseWindow();
    }
}

public sealed class SmallWindow() : WindowFixture(640, 360);

/// <summary>The window read back: pixels from the top-left corner.</summary>
public sealed class Capture : IDisposable
{
    private Image _image;

    public Capture(Image image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public Color At(int x, int y) => GetImageColor(_image, x, y);

    public Color At(Vector2 windowPixel) => At((int)windowPixel.X, (int)windowPixel.Y);

    /// <summary>Writes a PNG so a person can look at what the test saw.</summary>
    public void Save(string path) => ExportImage(_image, path);

    /// <summary>The bounding box (left, top, right, bottom inclusive) of the pixels in the area that match, or null.</summary>
    public (int Left, int Top, int Right, int Bottom)? Bounds(int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (!match(At(x, y))) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        return right < 0 ? null : (left, top, right, bottom);
    }

    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(At(x, y))) n++;
        return n;
    }

    public void Dispose()
    {
        if (_image.Width == 0) return;
        UnloadImage(_image);
        _image = default;
    }
}

internal static class Pixels
{
    public static void AssertNear(Color expected, Color actual, int tolerance = 3, string? where = null)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected ({expected.R},{expected.G},{expected.B}) but saw ({actual.R},{actual.G},{actual.B}){(where == null ? "" : " at " + where)}");
    }

    public static Color Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);
}
