/*
 * Runs a scene with the local ad service and the overlay that presents its rewarded video, and
 * checks how a view ends, which events the game hears and what is drawn. A small component loads
 * and shows the ad. Rig joins it to fake devices and steps whole frames, in which the overlay
 * takes its input before the game's is sampled. The tests put presses on the devices, step frames,
 * then compare the events heard and the key events that got through. The drawing test has no
 * devices: it runs the scene alone and counts pixels of a captured picture.
 */
using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Tests.Input;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Raylib_cs;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>The ad stand-in's video in the window: how a view ends, and that its presses stay its own.</summary>
public class AdVideoOverlayTests
{
    private static readonly Rectangle Picture = new(0, 0, 1280, 720);
    /// <summary>
    /// Window and picture are the same size, so a point of the picture is the same point for the
    /// mouse.
    /// </summary>
    private static readonly ScreenFit Fit = ScreenFit.Compute(1280, 720, 1280, 720);

    /// <summary>A game that shows a rewarded video as soon as one has loaded, and writes down what it hears.</summary>
    private sealed class Viewer : Component
    {
        public readonly List<string> Heard = new();
        public RewardedAd? Ad;
        /// <summary>
        /// Keeps OnFrame from showing the ad a second time, so Heard holds the events of one view.
        /// </summary>
        private bool _shown;

        /// <summary>
        /// The handlers are attached before Load, so no event can come before somebody listens.
        /// </summary>
        protected override void OnStart()
        {
            Scene.Ads.Initialize("app");
            Ad = Scene.Ads.CreateRewardedAd("rewarded");
            Ad.EarnedReward += (_, _) => Heard.Add("reward");
            Ad.Closed += (_, _) => Heard.Add("closed");
            Ad.Load();
        }

        protected override void OnFrame()
        {
            if (_shown || Ad is not { IsLoaded: true }) return;
            _shown = true;
            Ad.Show();
        }
    }

    private sealed class Rig
    {
        /// <summary>
        /// A short load and a countdown of 120 frames, which the frame counts in the tests are
        /// measured against.
        /// </summary>
        public readonly LocalAdService Ads = new(AdSettings.Test) { LoadFrames = 1, CountdownFrames = 120 };
        public readonly GameScene Scene;
        public readonly FrameRunner Runner;
        public readonly Viewer Viewer;
        public readonly AdVideoOverlay Overlay;
        public readonly FakeDevices Devices = new();
        public readonly DesktopInput Input;
        private readonly InputFrame _frame = new();

        /// <summary>
        /// The service goes into the scene first, because the overlay is built on that scene, and
        /// the overlay becomes the presenter before a frame runs, since the ad is shown from within
        /// one.
        /// </summary>
        public Rig()
        {
            Scene = new GameScene(new PlatformServices(ads: Ads));
            Runner = new FrameRunner(Scene);
            Viewer = Scene.CreateObject("viewer").AddComponent<Viewer>();
            Overlay = new AdVideoOverlay(Scene);
            Ads.Presenter = Overlay;
            Input = new DesktopInput(raw: Devices);
        }

        /// <summary>One drawn frame of the window: the devices polled, the overlay takes its presses, one game frame runs.</summary>
        public InputFrame Frame()
        {
            Input.Poll(Fit);
            // Has to come between Poll and Sample: the overlay needs fresh devices, and what it
            // takes must be gone before the game's frame is filled.
            Overlay.TakeInput(Input, Picture);
            _frame.Clear();
            // FrameCount is that of the last frame run, so the input is sampled for the one about
            // to run.
            Input.Sample(Scene.Time.FrameCount + 1, _frame);
            Runner.RunFrame(_frame);
            Overlay.AfterFrames();
            Devices.NextFrame();
            // The same object is cleared and filled again by the next call, so check it before
            // stepping on.
            return _frame;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        /// <summary>
        /// Stops after ten frames, so an ad that never shows fails the assertion instead of looping
        /// for ever.
        /// </summary>
        public void AwaitShowing()
        {
            for (int i = 0; i < 10 && !Overlay.IsShowing; i++) Frame();
            Assert.True(Overlay.IsShowing);
        }
    }

    [Fact]
    public void Watched_to_the_end_the_view_earns_the_reward_and_closes()
    {
        var rig = new Rig();
        rig.AwaitShowing();
        // One frame short of the countdown's 120, so the video must still be up with nothing
        // heard. The three frames after it make 122, enough to pass the end and let the events
        // arrive.
        rig.Frames(119);
        Assert.True(rig.Overlay.IsShowing);
        Assert.Empty(rig.Viewer.Heard);
        rig.Frames(3);
        Assert.False(rig.Overlay.IsShowing);
        // The order counts: the reward must be heard before the close.
        Assert.Equal(["reward", "closed"], rig.Viewer.Heard);
        Assert.Null(rig.Ads.ShowingAd);
    }

    public static TheoryData<string> EarlyCloses => new() { "click", "escape", "enter", "pad A", "pad B" };

    [Theory]
    [MemberData(nameof(EarlyCloses))]
    public void Closed_early_by_the_button_or_the_keys_the_view_earns_nothing(string how)
    {
        var rig = new Rig();
        // Plugged in before the video shows, so the pad is already known when its button goes
        // down.
        if (how.StartsWith("pad", StringComparison.Ordinal)) rig.Devices.PlugPad();
        rig.AwaitShowing();
        // Far enough in for Enter to count, which it does not at the very start. With the frames
        // below it makes 35 of 120, so the countdown can't be what closes the view.
        rig.Frames(30);
        switch (how)
        {
            case "click":
                // The point is worked out from the overlay's own layout, so the click still hits
                // if the button moves.
                var close = AdVideoOverlay.Layout(Picture).Close;
                rig.Devices.Mouse = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
                rig.Devices.Press(MouseButton.Left);
                break;
            case "escape": rig.Devices.Pressed.Add(KeyboardKey.Escape); break;
            case "enter": rig.Devices.Pressed.Add(KeyboardKey.Enter); break;
            // A as Enter on the close button, B as Escape; neither fires nor reloads underneath.
            case "pad A": rig.Devices.PadDown.Add(GamepadButton.RightFaceDown); break;
            case "pad B": rig.Devices.PadDown.Add(GamepadButton.RightFaceRight); break;
        }
        var sampled = rig.Frame();
        // Nothing of the press reaches the game: no key, no click, and Escape does not pause.
        Assert.Empty(sampled.KeyEvents);
        // The release is checked as well: a game that saw it without the press would get half a
        // click.
        if (how == "click") rig.Devices.Release(MouseButton.Left);
        Assert.Empty(rig.Frame().KeyEvents);
        // Letting go of the pad button must not reach the game either, so one more frame is
        // sampled.
        rig.Devices.PadDown.Clear();
        Assert.Empty(rig.Frame().KeyEvents);
        rig.Frames(2);
        Assert.False(rig.Overlay.IsShowing);
        Assert.Equal(["closed"], rig.Viewer.Heard);
    }

    /// <summary>The Enter that pressed the reward button does not close the video it opened; a click off the button does nothing.</summary>
    [Fact]
    public void Enter_at_once_and_a_click_beside_the_button_leave_the_video_running()
    {
        var rig = new Rig();
        rig.AwaitShowing();
        // Pressed in the first frame after the video appears, when it may still be the press that
        // opened it.
        rig.Devices.Pressed.Add(KeyboardKey.Enter);
        rig.Frame();
        // The middle of the picture, away from the close button.
        rig.Devices.Mouse = new Vector2(640, 360);
        rig.Devices.Press(MouseButton.Left);
        rig.Frame();
        rig.Devices.Release(MouseButton.Left);
        // The view has run for about seven frames by now, so if it were gone a press would have
        // ended it, not the countdown.
        rig.Frames(5);
        Assert.True(rig.Overlay.IsShowing);
        Assert.Empty(rig.Viewer.Heard);
    }

    [Fact]
    public void A_view_ended_by_a_scripted_command_leaves_the_screen_at_once()
    {
        var rig = new Rig();
        rig.AwaitShowing();
        rig.Ads.HandleCommand("close");
        // No frame is run after the command, so the overlay has to go within the call itself.
        Assert.False(rig.Overlay.IsShowing);
        Assert.Equal(["closed"], rig.Viewer.Heard);
    }
}

/// <summary>The video as drawn: the whole window is the video's, and the close button wears the menus' focus ring.</summary>
[Collection("Window")]
public sealed class AdVideoDrawingTests(SmallWindow window) : IClassFixture<SmallWindow>
{
    /// <summary>
    /// Shows the ad straight from its Loaded event and keeps no record, since only the picture
    /// matters here.
    /// </summary>
    private sealed class Viewer : Component
    {
        protected override void OnStart()
        {
            Scene.Ads.Initialize("app");
            var ad = Scene.Ads.CreateRewardedAd("rewarded");
            ad.Loaded += (_, _) => ad.Show();
            ad.Load();
        }
    }

    [DisplayFact]
    public void The_video_covers_the_window_bars_included_with_its_countdown_and_close_button()
    {
        var ads = new LocalAdService(AdSettings.Test) { LoadFrames = 1 };
        var scene = new GameScene(new PlatformServices(ads: ads));
        var runner = new FrameRunner(scene);
        scene.CreateObject("viewer").AddComponent<Viewer>();
        var overlay = new AdVideoOverlay(scene);
        ads.Presenter = overlay;
        // Runs well past the load so that the video is up with its countdown moving; the assertion
        // after it makes sure the view has not ended.
        for (int i = 0; i < 90; i++) runner.RunFrame(new InputFrame());
        Assert.True(overlay.IsShowing);

        // A picture narrower than the window: the video still fills the bars beside it.
        var picture = new Rectangle(80, 0, 480, 270);
        // Pure green is cleared behind the overlay, so any pixel it leaves undrawn can be told
        // apart.
        using var shot = window.Draw(() =>
        {
            Raylib.ClearBackground(Pixels.Rgb(0, 255, 0));
            overlay.Draw(window.Renderer.Text, picture, window.Width, window.Height);
        });
        // Counts over the whole window, not just the picture, so one uncovered pixel in the bars
        // fails it.
        Assert.Equal(0, shot.Count(0, 0, window.Width, window.Height, c => c.G > 240 && c.R < 20 && c.B < 20));
        // At x = 10 this lies in the left bar, as the picture begins at x = 80.
        var sky = shot.At(10, 5);
        Assert.True(sky.B > sky.G && sky.R < 60, $"the dusk sky at the top: ({sky.R},{sky.G},{sky.B})");
        var close = AdVideoOverlay.Layout(picture).Close;
        // Counts light, warm pixels in a strip six pixels high just above the button and six wider
        // on both sides. The strip stops at the button's top edge, so its face and label can't be
        // taken for the ring.
        int ring = shot.Count((int)close.X - 6, (int)close.Y - 6, (int)(close.X + close.Width) + 6, (int)close.Y,
            c => c.R > 230 && c.G > 200 && c.B > 130);
        Assert.True(ring > 10, $"the focus ring over the close button ({ring} pixels)");
    }
}
