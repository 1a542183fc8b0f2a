using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Desktop.Tests.Input;

/// <summary>
/// The mouse as the window reads it, through the desktop input into the real game (no window needed): where the
/// buttons go in window pixels, bars and all, and what they do there.
/// </summary>
// The game's state is class-wide: these run alone, as the window tests do.
[Collection("Window")]
public sealed class DesktopControlsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-desk-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Desk
    {
        public readonly FakeDevices Devices = new();
        public readonly DesktopInput Input;
        public readonly GameSession Session;
        private readonly TestGame _game;
        private readonly int _width, _height;

        public Desk(string dir, int width, int height, string weaponData = "1,0,0,0,0\n", int firstStage = 1)
        {
            _width = width;
            _height = height;
            Input = new DesktopInput(raw: Devices);
            // Without --screen the game's screen is the window.
            _game = new TestGame(seed: 3, dataDirectory: dir, screenWidth: width, screenHeight: height, weaponData: weaponData, input: Input, firstStage: firstStage);
            Session = _game.Session;
        }

        public scrMain Main => _game.Main;
        public TestGame Game => _game;
        public scrPlayer Player => _game.Player;
        private ScreenFit Fit => ScreenFit.ForScene(Session.Scene, _width, _height);

        /// <summary>One drawn frame with one game frame in it, then the devices' transitions are over.</summary>
        public void Frame(int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                Input.Poll(Fit);
                Session.Tick();
                // The window lays the UI out as it draws each frame (the menu focus finds its buttons by it).
                Session.Scene.UI.UpdateLayout();
                Devices.NextFrame();
            }
        }

        /// <summary>Puts the mouse over a point of the game's screen (pixels, origin bottom left).</summary>
        public void MoveTo(Vector2 screen) => Devices.Mouse = Fit.ScreenToWindow(screen);

        public void MoveTo(Vector3 world)
        {
            var s = Main.m_MainCamera.WorldToScreen(world);
            MoveTo(new Vector2(s.X, s.Y));
        }

        public Vector2 CentreOf(string button) => Session.Scene.FindObject(button)!.GetComponent<UiGraphic>()!.ScreenRect.Center;

        /// <summary>A click shorter than a frame: the button goes down in one game frame and up in the next.</summary>
        public void Click(MouseButton button)
        {
            Devices.Press(button);
            Devices.Release(button);
            Frame(2);
        }

        public int Shots()
        {
            var p = Player.m_PlayerInfo;
            return p.Bullet_A_Count + p.Bullet_B_Count + p.Bullet_C_Count + p.Bullet_D_Count + p.Bullet_E_Count;
        }

        /// <summary>A press of a pad button held for two drawn frames, then let go for two.</summary>
        public void Tap(GamepadButton button)
        {
            Devices.PadDown.Add(button);
            Frame(2);
            Devices.PadDown.Remove(button);
            Frame(2);
        }

        public string? Focused => Session.Scene.UI.Focused?.Name;

        /// <summary>Clicks NORMAL on the title and plays until the stage is in play.</summary>
        public void StartPlaying()
        {
            Frame(3);
            MoveTo(CentreOf("btnGameStartNormal"));
            Frame();
            Click(MouseButton.Left);
            Assert.True(CurtainCloseFlag, "the click on NORMAL started the run");
            for (int i = 0; i < 200 && !GamePlayFlag; i++) Frame();
            Assert.True(GamePlayFlag);
            Frame(2);
        }
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 800, 600 }, { 600, 900 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_left_click_on_a_gun_icon_presses_it_and_does_not_fire(int width, int height)
    {
        var desk = new Desk(_dir, width, height);
        desk.StartPlaying();
        desk.MoveTo(desk.CentreOf(WeaponIconBarBuilder.ButtonName(2)));
        desk.Frame();
        desk.Click(MouseButton.Left);
        desk.Frame(40);
        Assert.Equal(2, SelectedWeaponIndex);
        Assert.Equal(0, desk.Shots());
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_left_button_held_over_the_street_fires_and_a_click_there_fires_once(int width, int height)
    {
        var desk = new Desk(_dir, width, height);
        desk.StartPlaying();
        var gun = desk.Player.m_GunRay.Transform.Position;
        desk.MoveTo(gun + new Vector3(8f, 1f, 0f));
        desk.Frame(10);

        desk.Click(MouseButton.Left);
        desk.Frame(20);
        Assert.Equal(1, desk.Shots());

        desk.Devices.Press(MouseButton.Left);
        desk.Frame(4 * (PlayerClips.FireA_End + 1));
        desk.Devices.Release(MouseButton.Left);
        desk.Frame(20);
        Assert.Equal(5, desk.Shots());
        Assert.Equal("9", desk.Main.m_txtBulletResult.Text);
        // The aim followed the mouse all along: the shots went up toward it.
        Assert.InRange(PlayedAim(desk), 3f, 12f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_right_button_reloads(int width, int height)
    {
        var desk = new Desk(_dir, width, height);
        desk.StartPlaying();
        desk.MoveTo(new Vector2(width * 0.7f, height * 0.55f));
        desk.Frame();
        desk.Click(MouseButton.Left);
        desk.Frame(20);
        Assert.Equal("13", desk.Main.m_txtBulletResult.Text);

        desk.Click(MouseButton.Right);
        Assert.True(desk.Player.m_StatusInfo.IsExcReload);
        Assert.Equal(1, desk.Shots());   // the left click's shot only: the right button fired nothing
        desk.Frame(PlayerClips.ReloadA_End + 5);
        Assert.Equal("14", desk.Main.m_txtBulletResult.Text);
        Assert.Equal(99998, desk.Player.m_PlayerInfo.Magazine_A_Count);
    }

    [Fact]
    public void The_resting_mouse_aims_and_leaving_the_window_lets_go_of_the_icon_keeping_the_aim()
    {
        var desk = new Desk(_dir, 1280, 720);
        desk.StartPlaying();
        var target = desk.Player.m_GunRay.Transform.Position + new Vector3(6f, 2.5f, 0f);
        desk.MoveTo(target);
        desk.Frame(30);
        float aim = PlayedAim(desk);
        // The aim line passes under the pointer (within the gun's breathing).
        var ray = desk.Player.m_GunRay.Transform;
        var to = target - ray.Position;
        float off = MathF.Atan2(ray.Right.X * to.Y - ray.Right.Y * to.X, Vector3.Dot(ray.Right, to)) * 180f / MathF.PI;
        Assert.InRange(off, -0.6f, 0.6f);
        Assert.InRange(aim, 10f, 30f);
        Assert.True(desk.Main.m_OperationInfo.OperationIconSelectedFlag);

        desk.Devices.InWindow = false;
        desk.Frame(30);
        Assert.False(desk.Main.m_OperationInfo.OperationIconSelectedFlag);
        Assert.Equal(aim, PlayedAim(desk), 0.01f);
    }

    private static float PlayedAim(Desk desk)
    {
        float a = desk.Main.m_PlayerRotationFrame_A.Transform.LocalEulerAngles.Z % 360f;
        return a > 180f ? a - 360f : a;
    }

    /// <summary>The aim line's direction in the world, degrees.</summary>
    private static float LineDegrees(Desk desk)
    {
        var d = desk.Player.m_GunRay.Transform.Right;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    [Fact]
    public void A_pad_plugged_in_mid_stage_aims_with_its_stick_fires_reloads_and_steps_through_the_owned_guns()
    {
        // Guns A, B and D owned.
        var desk = new Desk(_dir, 1280, 720, "1,0,-1,0,-1\n");
        desk.StartPlaying();
        desk.Frame(10);
        Assert.Equal(-1, desk.Input.Pad);

        desk.Devices.PlugPad(1);
        desk.Frame();
        desk.Devices.PushStick(0.95f * MathF.Cos(0.3f), 0.95f * MathF.Sin(0.3f));   // 17° up the street
        desk.Frame(40);
        Assert.Equal(1, desk.Input.Pad);
        Assert.Equal(0.3f * 180f / MathF.PI, LineDegrees(desk), 0.6f);
        Assert.False(desk.Main.m_FireButton.GetComponent<Ravelhold.Platform.Rendering.SpriteRenderer>()!.Enabled,
            "the fire button is a finger's: not drawn while the pad plays");

        // A held fires at the gun's pace; so does the right trigger.
        desk.Devices.PadDown.Add(GamepadButton.RightFaceDown);
        desk.Frame(2 * (PlayerClips.FireA_End + 1));
        desk.Devices.PadDown.Remove(GamepadButton.RightFaceDown);
        desk.Frame(20);
        Assert.Equal(2, desk.Shots());
        desk.Devices.PadAxes[GamepadAxis.RightTrigger] = 1f;
        desk.Frame(3 * (PlayerClips.FireA_End + 1));
        desk.Devices.PadAxes[GamepadAxis.RightTrigger] = -1f;
        desk.Frame(20);
        Assert.Equal(5, desk.Shots());
        Assert.Equal("9", desk.Main.m_txtBulletResult.Text);
        Assert.Equal(0.3f * 180f / MathF.PI, LineDegrees(desk), 0.6f);   // the shots went where the stick pointed

        // X reloads, and so does B.
        foreach (var reload in new[] { GamepadButton.RightFaceLeft, GamepadButton.RightFaceRight })
        {
            desk.Devices.PadDown.Add(GamepadButton.RightFaceDown);
            desk.Frame(PlayerClips.FireA_End + 1);
            desk.Devices.PadDown.Remove(GamepadButton.RightFaceDown);
            desk.Frame(20);
            desk.Tap(reload);
            Assert.True(desk.Player.m_StatusInfo.IsExcReload, $"{reload} reloads");
            desk.Frame(PlayerClips.ReloadA_End + 5);
            Assert.Equal("14", desk.Main.m_txtBulletResult.Text);
        }

        // The right bumper steps on through the owned guns, the left one back, round the bar.
        var seen = new List<int>();
        foreach (var bumper in new[] { GamepadButton.RightTrigger1, GamepadButton.RightTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger1 })
        {
            desk.Tap(bumper);
            desk.Frame(40);
            seen.Add(SelectedWeaponIndex);
        }
        Assert.Equal("1,3,0,3", string.Join(",", seen));
    }

    [Fact]
    public void The_pads_d_pad_and_A_move_and_press_the_menu_focus_and_Start_pauses_and_goes_on()
    {
        var desk = new Desk(_dir, 1280, 720);
        desk.Devices.PlugPad();
        desk.Frame(3);
        Assert.Equal("btnGameStartNormal", desk.Focused);
        desk.Tap(GamepadButton.LeftFaceRight);
        Assert.Equal("btnGameStartHard", desk.Focused);
        desk.Tap(GamepadButton.LeftFaceLeft);
        desk.Tap(GamepadButton.LeftFaceRight);
        Assert.Equal("btnGameStartHard", desk.Focused);
        desk.Tap(GamepadButton.RightFaceDown);
        Assert.True(CurtainCloseFlag, "A pressed HARD");
        Assert.Equal(2, GameDifficult);
        for (int i = 0; i < 300 && !GamePlayFlag; i++) desk.Frame();
        desk.Frame(5);

        // Start pauses the game and goes on again.
        int frame = desk.Session.Scene.Time.FrameCount;
        desk.Tap(GamepadButton.MiddleRight);
        Assert.True(desk.Session.Paused);
        desk.Frame(10);
        Assert.Equal(frame, desk.Session.Scene.Time.FrameCount);   // paused in the very frame of the press: no game time since
        desk.Tap(GamepadButton.MiddleRight);
        Assert.False(desk.Session.Paused);

        // The stage cleared: the panel's buttons take the d-pad and A as the title's do.
        EnemyAliveCount = 0;
        for (int i = 0; i < 600 && desk.Focused != "btnNext"; i++) desk.Frame();
        Assert.Equal("btnNext", desk.Focused);
        desk.Frame(40);
        desk.Tap(GamepadButton.RightFaceDown);
        for (int i = 0; i < 300 && !(GamePlayFlag && StageLevel == 2); i++) desk.Frame();
        Assert.Equal(2, StageLevel);
        Assert.True(GamePlayFlag, "A pressed NEXT");
    }

    [Fact]
    public void The_pads_A_held_as_fire_at_the_last_kill_does_not_press_the_ending_and_a_fresh_A_there_goes_back_to_the_title()
    {
        var desk = new Desk(_dir, 1280, 720, firstStage: 16);
        desk.Devices.PlugPad();
        desk.Frame(3);
        desk.Tap(GamepadButton.RightFaceDown);   // NORMAL has the first focus
        for (int i = 0; i < 300 && !GamePlayFlag; i++) desk.Frame();
        Assert.Equal(16, StageLevel);
        desk.Frame(5);

        // The last stage cleared while A is held as fire: the clear panel's NEXT takes the focus but not that A.
        desk.Devices.PadDown.Add(GamepadButton.RightFaceDown);
        desk.Frame(3);
        EnemyAliveCount = 0;
        for (int i = 0; i < 600 && desk.Focused != "btnNext"; i++) desk.Frame();
        Assert.Equal("btnNext", desk.Focused);
        desk.Devices.PadDown.Remove(GamepadButton.RightFaceDown);
        desk.Frame(2);
        Assert.Equal("cleared", Ravelhold.Game.RavelholdGame.ScreenOf(desk.Main));
        desk.Frame(40);
        desk.Tap(GamepadButton.RightFaceDown);
        for (int i = 0; i < 120 && Ravelhold.Game.RavelholdGame.ScreenOf(desk.Main) != "ending"; i++) desk.Frame();
        Assert.Equal("ending", Ravelhold.Game.RavelholdGame.ScreenOf(desk.Main));

        // The ending's button takes the pad's focus once its panel has arrived, and A presses it.
        var next = desk.Main.m_scrEnding.m_btnNext;
        for (int i = 0; i < 300 && !next.Interactable; i++) desk.Frame();
        desk.Frame(2);
        Assert.Same(next, desk.Session.Scene.UI.Focused);
        desk.Tap(GamepadButton.LeftFaceDown);   // the only button: the d-pad leaves the focus on it
        Assert.Same(next, desk.Session.Scene.UI.Focused);
        desk.Tap(GamepadButton.RightFaceDown);
        desk.Frame(3);
        Assert.Equal("title", Ravelhold.Game.RavelholdGame.ScreenOf(desk.Main));
    }

    [Fact]
    public void The_pad_takes_the_death_panels_reward_and_plays_the_slot_machine_with_the_d_pad_and_A()
    {
        var desk = new Desk(_dir, 1280, 720);
        desk.Devices.PlugPad();
        desk.StartPlaying();
        desk.Player.m_StatusInfo.IsDeathFlag = true;
        var reward = desk.Main.m_CanvasMain.SceneObject.GetChild(5);
        for (int i = 0; i < 300 && !(reward.ActiveSelf && desk.Main.m_scrAdMob.IsRewardLoaded); i++) desk.Frame();
        desk.Frame(40);

        // The d-pad walks the panel's buttons until the reward's is lit; A presses it.
        foreach (var way in new[] { GamepadButton.LeftFaceRight, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceUp })
        {
            if (desk.Focused == "btnReWard") break;
            desk.Tap(way);
        }
        Assert.Equal("btnReWard", desk.Focused);
        desk.Tap(GamepadButton.RightFaceDown);
        Assert.NotNull(desk.Session.Scene.Ads.ShowingAd);
        desk.Game.Ad("reward");
        desk.Frame(2);
        Assert.Equal("slot", Ravelhold.Game.RavelholdGame.ScreenOf(desk.Main));

        var reels = desk.Main.m_SlotReels!;
        Assert.Equal("btnSlotStart", desk.Focused);
        desk.Tap(GamepadButton.RightFaceDown);
        Assert.Equal("spinning", reels.StateName);
        for (int i = 0; i < 300 && !desk.Main.m_SlotStopButton.Interactable; i++) desk.Frame();
        Assert.Equal("btnSlotStop", desk.Focused);
        desk.Tap(GamepadButton.RightFaceDown);
        Assert.False(desk.Main.m_SlotStopButton.Interactable);
        for (int i = 0; i < 300 && reels.StateName != "stopped"; i++) desk.Frame();
        Assert.Equal("stopped", reels.StateName);
    }
}
