using System.Globalization;
using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// The desktop's screen in the real window: while the mouse or a pad plays, a crosshair at the pointer (the mouse's
/// only) and none of the controls a finger uses; a touch brings those back. A pad, which no Xvfb has, is a fake one
/// put where raylib's devices are read.
/// </summary>
[Collection("Window")]
public sealed class DesktopScreenWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-desk-screen-").FullName;
    private readonly bool _displayHeld = HoldDisplay();

    private static bool HoldDisplay()
    {
        if (!Display.Available) return false;
        Display.Hold();
        return true;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (WindowHost Host, int Exit) Run(int width, int height, Action<WindowHost>? setUp, params string[] args)
    {
        Assert.True(new DesktopSettings { WindowSize = (width, height), ControlsCardSeen = true }.Save(_dir, out _));
        var options = CommandLine.Parse(["--data-dir", _dir, .. args]);
        var log = new StringWriter();
        var host = new WindowHost(new RavelholdGame(), options, DesktopEnvironment.Complete(options, () => 1), log);
        // A live window left on its title starts the title's demo after 30 s, which a slow machine can reach mid-test.
        host.AttractAfterSeconds = double.PositiveInfinity;
        setUp?.Invoke(host);
        int exit = host.Run();
        output.WriteLine(log.ToString());
        return (host, exit);
    }

    private string Script(string text)
    {
        string path = Path.Combine(_dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static Image LoadPng(string path)
    {
        var image = LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        return image;
    }

    private static string At(Vector2 screen) => string.Create(CultureInfo.InvariantCulture, $"{screen.X:0.0} {screen.Y:0.0}");

    private static bool Red(Color c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;

    private static int Count(Image image, Vector2 centre, float reach, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = (int)(centre.Y - reach); y <= (int)(centre.Y + reach); y++)
            for (int x = (int)(centre.X - reach); x <= (int)(centre.X + reach); x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(GetImageColor(image, x, y))) n++;
        return n;
    }

    private static (int Width, int Height) OnThisDisplay(int width, int height)
    {
        using var display = DisplayConnection.Open(out _);
        return WindowPlacement.OpeningSize((width, height), display?.ScreenSize, (width, height));
    }

    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1024, 768 }, { 800, 600 }, { 1280, 400 } };

    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void While_the_mouse_plays_a_crosshair_marks_the_pointer_and_the_fire_button_is_not_drawn_until_a_touch_brings_it_back(int width, int height)
    {
        // A shape larger than this display opens fitted to it (1024x768 on a 720-high display is 1024x720): the
        // screen is the window the game really has.
        (width, height) = OnThisDisplay(width, height);
        // Where the controls are on a screen of this shape (the screen is the window).
        var built = new TestGame(screenWidth: width, screenHeight: height).OneFrameIn().Main;
        var fire = built.m_MainCamera.WorldToScreen(built.m_FireButton.Transform.Position);
        var fireAt = new Vector2(fire.X, fire.Y);
        var street = new Vector2(MathF.Round(width * 0.7f), MathF.Round(height * 0.55f));
        const string start = "2 click btnGameStartNormal\n";
        string mouse = $"{start}140 pointer {At(street)}\n";

        string shot = Path.Combine(_dir, "mouse.png");
        var (host, exit) = Run(width, height, null, "--frames", "200", "--input", Script(mouse), "--screenshot", shot);
        Assert.Equal(0, exit);
        var scene = host.Session!.Scene;
        var fit = ScreenFit.ForScene(scene, width, height);
        var mark = fit.ScreenToWindow(street);
        Assert.Equal(mark, host.CrosshairAt);
        var picture = fit.ToWindowPixels(scene.Screen.PictureRect);
        float unit = Crosshair.ScaleFor(CardLook.Unit(new Rectangle(picture.X, picture.Y, picture.Width, picture.Height)));
        var fireInWindow = fit.ScreenToWindow(fireAt);
        float fireReach = SceneLayout.FireButtonRadius * fit.Scale * scene.Screen.Height / (2f * built.m_MainCamera.OrthographicSize) * 0.8f;

        var image = LoadPng(shot);
        try
        {
            // The ring: pale ink at its radius, with the dark rim beside it; the dot in the middle.
            float r = Crosshair.Radius * unit;
            int ink = 0, rim = 0;
            for (int a = 0; a < 360; a += 3)
            {
                var along = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
                var c = GetImageColor(image, (int)MathF.Round(mark.X + along.X * r), (int)MathF.Round(mark.Y + along.Y * r));
                if (c.R > 225 && c.G > 215 && c.B > 200) ink++;
                var o = GetImageColor(image, (int)MathF.Round(mark.X + along.X * (r + 2.5f * unit + 1f)), (int)MathF.Round(mark.Y + along.Y * (r + 2.5f * unit + 1f)));
                if (o.R < 60 && o.G < 50 && o.B < 60) rim++;
            }
            // Four quarters of 54° each: most of the ring is ink, and the breaks are not.
            Assert.InRange(ink, 40, 80);
            Assert.True(rim > 20, $"the rim shows round the ring ({rim} of 120 samples dark)");
            var dot = GetImageColor(image, (int)mark.X, (int)mark.Y);
            Assert.True(dot.R > 225 && dot.G > 215, $"the centre dot ({dot.R},{dot.G},{dot.B})");
            // The fire button is a finger's: not drawn while the mouse plays.
            Assert.Equal(0, Count(image, fireInWindow, fireReach, Red));
        }
        finally { UnloadImage(image); }

        // The same with a finger put on the fire button: the touch controls are back, and the crosshair gone.
        shot = Path.Combine(_dir, "touch.png");
        (host, exit) = Run(width, height, null, "--frames", "200", "--input",
            Script($"{mouse}170 touch 4 {At(fireAt)} began\n"), "--screenshot", shot);
        Assert.Equal(0, exit);
        Assert.Null(host.CrosshairAt);
        image = LoadPng(shot);
        try
        {
            int red = Count(image, fireInWindow, fireReach, Red);
            Assert.True(red > fireReach * fireReach, $"the fire button is drawn again ({red} red pixels)");
        }
        finally { UnloadImage(image); }
    }

    /// <summary>
    /// The window's own devices with a pad beside them that the test works as a person would hold it: before each
    /// poll of the window's input, <see cref="OnPoll"/> may plug it in, push its stick and press its buttons.
    /// </summary>
    private sealed class PadBeside(IRawInput devices) : IRawInput
    {
        public bool Plugged;
        public readonly HashSet<GamepadButton> Down = new();
        public Vector2 Stick;
        public Action? OnPoll;

        public void BeginPoll()
        {
            OnPoll?.Invoke();
            devices.BeginPoll();
        }

        public bool IsKeyPressed(KeyboardKey key) => devices.IsKeyPressed(key);
        public bool IsKeyReleased(KeyboardKey key) => devices.IsKeyReleased(key);
        public bool IsKeyDown(KeyboardKey key) => devices.IsKeyDown(key);
        public int NextQueuedKey() => devices.NextQueuedKey();
        public bool IsMousePressed(MouseButton button) => devices.IsMousePressed(button);
        public bool IsMouseReleased(MouseButton button) => devices.IsMouseReleased(button);
        public bool IsMouseDown(MouseButton button) => devices.IsMouseDown(button);
        public Vector2 MousePosition => devices.MousePosition;
        public float WheelMove => devices.WheelMove;
        public bool IsCursorInWindow => devices.IsCursorInWindow;
        public int TouchPointCount => devices.TouchPointCount;
        public int TouchPointId(int index) => devices.TouchPointId(index);
        public Vector2 TouchPosition(int index) => devices.TouchPosition(index);

        public bool IsGamepadAvailable(int pad) => Plugged && pad == 0;
        public float GamepadAxisMovement(int pad, GamepadAxis axis) => !Plugged || pad != 0 ? 0f : axis switch
        {
            GamepadAxis.LeftX => Stick.X,
            GamepadAxis.LeftY => -Stick.Y,
            GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => -1f,
            _ => 0f,
        };
        public bool IsGamepadButtonDown(int pad, GamepadButton button) => Plugged && pad == 0 && Down.Contains(button);
    }

    [DisplayFact]
    public void A_pad_quits_from_the_pause_panel_Start_then_the_d_pad_to_QUIT_and_A()
    {
        PadBeside? pad = null;
        WindowHost? running = null;
        int playFrom = -1, step = 0, pausedAt = -1, pollsAfterA = 0;
        bool stillRunning = false;
        // Start, then Right three times (the row stops at QUIT), each pressed and let go in polls of its own, then A.
        GamepadButton[] presses = [GamepadButton.MiddleRight, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceRight,
            GamepadButton.LeftFaceRight, GamepadButton.RightFaceDown];

        void Person()
        {
            var session = running?.Session;
            if (session == null || playFrom < 0) return;
            int f = session.Scene.Time.FrameCount - playFrom;
            if (step == 0)
            {
                if (f < 10) return;
                pad!.Plugged = true;
                step++;
                return;
            }
            int press = (step - 1) / 2;
            if (press >= presses.Length)
            {
                // A has been pressed: the window should be closing. Past a couple of seconds it is not.
                if (++pollsAfterA > 120 && !stillRunning)
                {
                    stillRunning = true;
                    session.Scene.Services.Host.RequestQuit();
                }
                return;
            }
            if (press == 1 && pausedAt < 0)
            {
                if (!session.Paused) return;   // Start has paused: the d-pad and A work the panel from here
                pausedAt = session.Scene.Time.FrameCount;
            }
            if ((step - 1) % 2 == 0) pad!.Down.Add(presses[press]);
            else pad!.Down.Remove(presses[press]);
            step++;
        }

        var (host, exit) = Run(1280, 720, h =>
        {
            running = h;
            h.Devices = devices => pad = new PadBeside(devices) { OnPoll = Person };
            h.AfterGameFrame = scene =>
            {
                if (playFrom < 0 && scrMain.m_StageInfo.GamePlayFlag) playFrom = scene.Time.FrameCount;
            };
        }, "--frames", "6000", "--input", Script("2 click btnGameStartNormal\n"));
        Assert.Equal(0, exit);
        Assert.False(stillRunning, "A on QUIT closed the window");
        // Every press made, the last (A) never let go: the window closed in the poll that saw it.
        Assert.Equal(2 * presses.Length, step);
        Assert.True(host.Session!.Paused, "it closed from the pause panel");
        Assert.Equal(pausedAt, host.Session.Scene.Time.FrameCount);
        Assert.False(host.Session.Scene.Services.Host.QuitRequested);
    }

    [DisplayFact]
    public void A_pad_plugged_in_mid_stage_aims_and_fires_in_the_window_with_no_crosshair_and_Start_then_A_pause_and_go_on()
    {
        PadBeside? pad = null;
        WindowHost? running = null;
        int playFrom = -1, step = 0, shotsBeforePause = -1, pausedAt = -1;
        float aimed = float.NaN;
        bool firstPoll = true;
        string shot = Path.Combine(_dir, "pad.png");
        const float Degrees = 14f;

        // One step at a time, each when the window shows what it waits for; all on the window's own thread.
        void Person()
        {
            if (firstPoll)
            {
                // The pad is looked for at every poll: it is not there when the window opens.
                firstPoll = false;
                Assert.False(pad!.IsGamepadAvailable(0));
            }
            var session = running?.Session;
            if (session == null || playFrom < 0) return;
            var main = ((RavelholdGame)session.Game).Main!;
            int f = session.Scene.Time.FrameCount - playFrom;
            var player = main.m_scrPlayer;
            switch (step)
            {
                case 0 when f >= 10:
                    pad!.Plugged = true;
                    pad.Stick = 0.9f * new Vector2(MathF.Cos(Degrees * MathF.PI / 180f), MathF.Sin(Degrees * MathF.PI / 180f));
                    step++;
                    break;
                case 1 when f >= 60:
                    var d = player.m_GunRay.Transform.Right;
                    aimed = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                    pad!.Down.Add(GamepadButton.RightFaceDown);
                    step++;
                    break;
                case 2 when player.m_PlayerInfo.Bullet_A_Count >= 3 && !player.m_StatusInfo.IsExcWeaponFire:
                    pad!.Down.Remove(GamepadButton.RightFaceDown);
                    pad.Down.Add(GamepadButton.MiddleRight);
                    step++;
                    break;
                case 3 when session.Paused:
                    shotsBeforePause = player.m_PlayerInfo.Bullet_A_Count;
                    pausedAt = session.Scene.Time.FrameCount;
                    pad!.Down.Remove(GamepadButton.MiddleRight);
                    step++;
                    break;
                case 4:
                    Assert.True(session.Paused, "letting go of Start leaves the game paused");
                    Assert.Equal(pausedAt, session.Scene.Time.FrameCount);
                    pad!.Down.Add(GamepadButton.RightFaceDown);   // A goes on from the pause panel
                    step++;
                    break;
                case 5 when !session.Paused:
                    pad!.Down.Remove(GamepadButton.RightFaceDown);
                    step++;
                    break;
            }
        }

        var (host, exit) = Run(1280, 720, h =>
        {
            running = h;
            h.Devices = devices => pad = new PadBeside(devices) { OnPoll = Person };
            h.AfterGameFrame = scene =>
            {
                if (playFrom < 0 && scrMain.m_StageInfo.GamePlayFlag) playFrom = scene.Time.FrameCount;
            };
        }, "--frames", "420", "--input", Script("2 click btnGameStartNormal\n"), "--screenshot", shot);
        Assert.Equal(0, exit);
        Assert.Equal(6, step);
        Assert.Equal(Degrees, aimed, 0.6f);
        Assert.InRange(shotsBeforePause, 3, 4);
        var main = ((RavelholdGame)host.Session!.Game).Main!;
        // The press of A that went on did not also fire.
        Assert.Equal(shotsBeforePause, main.m_scrPlayer.m_PlayerInfo.Bullet_A_Count);
        Assert.False(host.Session.Paused);

        // The pad plays: no crosshair, and the fire button is not drawn.
        Assert.Null(host.CrosshairAt);
        var fit = ScreenFit.ForScene(host.Session.Scene, 1280, 720);
        var fire = main.m_MainCamera.WorldToScreen(main.m_FireButton.Transform.Position);
        var image = LoadPng(shot);
        try
        {
            Assert.Equal(0, Count(image, fit.ScreenToWindow(new Vector2(fire.X, fire.Y)), 30, Red));
        }
        finally { UnloadImage(image); }
    }
}
