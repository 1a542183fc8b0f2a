/*
 * Checks the window placement arithmetic against made-up screen rectangles, so each layout is
 * plain numbers. One theory covers the size a window opens at; the other takes a kept position
 * through finding its monitor, fitting the size to that monitor and then fitting the position. The
 * text that starts each row becomes the failure message.
 */
using Ravelhold.Desktop.Window;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>The fitting of a kept window to the monitors there are now, including layouts no test display has.</summary>
public class WindowPlacementTests
{
    private static readonly ScreenArea Laptop = new(0, 0, 1366, 768);
    /// <summary>
    /// Spans x from 1366 to 3286 and y from -200 to 880, so a negative y can still be on a monitor.
    /// </summary>
    private static readonly ScreenArea RightOfIt = new(1366, -200, 1920, 1080);

    /// <summary>
    /// On 1024 × 768 the 1280 × 720 default shrinks by 1024 / 1280 = 0.8 on both sides, giving 1024
    /// × 576. A kept size is instead cut side by side, so 1920 × 600 becomes 1366 × 600.
    /// </summary>
    public static TheoryData<string, (int, int)?, (int, int)?, (int, int)> OpeningSizes => new()
    {
        { "a kept size that fits", (1000, 500), (1366, 768), (1000, 500) },
        { "a kept size larger than the screen", (16384, 16384), (1366, 768), (1366, 768) },
        { "a kept size too wide only", (1920, 600), (1366, 768), (1366, 600) },
        { "no kept size on a large screen: the default", null, (1920, 1080), (1280, 720) },
        { "no kept size on a small screen: the default at its shape", null, (1024, 768), (1024, 576) },
        { "a screen not known: the kept size", (3000, 2000), null, (3000, 2000) },
    };

    [Theory]
    [MemberData(nameof(OpeningSizes))]
    public void The_window_opens_at_the_kept_size_or_the_default_no_larger_than_the_screen(string what, (int, int)? kept, (int, int)? screen, (int, int) expected)
        => Assert.True(expected == WindowPlacement.OpeningSize(kept, screen, (1280, 720)), what);

    /// <summary>
    /// A window running off an edge is pushed back by the overhang: 1366 - 800 = 566 across, and
    /// 880 - 600 = 280 down.
    /// </summary>
    public static TheoryData<string, (int, int), (int, int), (int, int)?> Places => new()
    {
        { "on the laptop, fitting", (100, 50), (800, 600), (100, 50) },
        { "on the laptop, running off its right", (1000, 50), (800, 600), (566, 50) },
        { "on the second monitor, running off its bottom", (2000, 700), (800, 600), (2000, 280) },
        { "on the second monitor above the laptop's top", (1400, -150), (800, 600), (1400, -150) },
        { "on no monitor now (one unplugged)", (4000, 100), (800, 600), null },
        { "above both", (100, -300), (800, 600), null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_kept_place_is_moved_onto_its_monitor_or_left_to_the_system(string what, (int, int) at, (int, int) size, (int, int)? expected)
    {
        var monitor = WindowPlacement.MonitorOf(at, [Laptop, RightOfIt]);
        // The size is fitted first because the position depends on the size finally used; with no
        // monitor there is no position.
        var placed = monitor is { } m ? WindowPlacement.FitPlace(at, WindowPlacement.Fit(size, m), m) : ((int, int)?)null;
        Assert.True(expected == placed, $"{what}: {placed}");
    }
}
