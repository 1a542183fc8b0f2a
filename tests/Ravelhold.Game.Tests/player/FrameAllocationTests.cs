using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Game.Tests.Flow;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Player;

public class FrameAllocationTests
{
    /// <summary>
    /// Held fire with reloads and gun changes in between, for a few hundred frames: the player's and the
    /// driver's frame code makes no garbage. One reused input frame, so the harness makes none either.
    /// </summary>
    [Fact]
    public void Firing_reloading_and_aiming_allocate_nothing_per_frame()
    {
        var f = new FlowFixture(mirroredOperationFrame: true);
        f.Run(2);
        arrWeaponIconStatus = [1, 0, 0, 0, 0];
        arrWeaponOpton = [99, 99, 99, 99, 99];
        f.StartPlayingFromTitle();
        var p = f.Player.Component;
        var input = new InputFrame();
        var camera = f.Main.m_MainCamera;
        var icon = f.Main.m_OperationIcon.Transform.Position;

        void Frame(int i)
        {
            input.Clear();
            // Finger 0 holds the icon and sweeps it up and down; finger 1 holds fire; finger 2 presses reload now
            // and then, for a few frames, so the press meets a frame between shots.
            var aim = icon + new Vector3(0, 0.6f * MathF.Sin(i * 0.05f), 0);
            Add(0, aim, i == 0 ? TouchPhase.Began : TouchPhase.Moved);
            Add(1, FlowFixture.MirroredFireButton, i == 0 ? TouchPhase.Began : TouchPhase.Stationary);
            if (i % 90 >= 45 && i % 90 < 53) Add(2, FlowFixture.MirroredReloadButton, i % 90 == 45 ? TouchPhase.Began : TouchPhase.Stationary);
            f.Runner.RunFrame(input);
            icon = aim;
        }

        void Add(int finger, Vector3 world, TouchPhase phase)
        {
            var s = camera.WorldToScreen(world);
            input.Touches.Add(new Touch(finger, new Vector2(s.X, s.Y), phase));
        }

        // A gun changes only while the player neither fires nor reloads.
        void Select(int slot)
        {
            while (p.m_StatusInfo.IsExcWeaponFire || p.m_StatusInfo.IsExcReload) f.Run(1);
            f.Main.btnWeaponIconClick(slot);
            Assert.Equal(slot, SelectedWeaponIndex);
        }

        // Warm up every path once (each gun fires, reloads, ejects, drops; the rifle's whole measured run, so
        // the physics has met its busiest moment), then give the rifle its magazines again and measure.
        int frame = 0;
        for (int slot = 0; slot < 5; slot++)
        {
            Select(slot);
            for (int i = 0; i < 200; i++) Frame(frame++);
        }
        Select(1);
        f.Main.WeaponIconSetting(1, 99);
        for (int i = 0; i < 400; i++) Frame(frame++);
        // The measured run once more: it starts with other bullets still in the air, and with every shot sending
        // one, more of them fly at its busiest than in the run before; the physics' buffers grow to that once.
        Select(1);
        f.Main.WeaponIconSetting(1, 99);
        frame -= 400;
        for (int i = 0; i < 400; i++) Frame(frame++);
        Select(1);
        f.Main.WeaponIconSetting(1, 99);
        frame -= 400;
        int shotsBefore = p.m_PlayerInfo.Bullet_B_Count + 30 * (4 - p.m_PlayerInfo.Magazine_B_Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) Frame(frame++);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int shots = p.m_PlayerInfo.Bullet_B_Count + 30 * (4 - p.m_PlayerInfo.Magazine_B_Count) - shotsBefore;
        Assert.True(shots > 30, $"only {shots} shots were fired");
        Assert.True(p.m_PlayerInfo.Magazine_B_Count < 3, "no reload in the measured frames");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The mouse playing: the pointer sweeps the aim every frame through the aim driver, the left button holds fire
    /// over the street, the right button reloads now and then and the wheel turns. Nothing is allocated a frame.
    /// </summary>
    [Fact]
    public void Aiming_with_the_pointer_and_firing_with_the_buttons_allocate_nothing_per_frame()
    {
        var f = new FlowFixture(mirroredOperationFrame: true);
        var controls = f.AttachMouseAndKeys();
        f.Run(2);
        arrWeaponIconStatus = [1, 0, 0, 0, 0];
        arrWeaponOpton = [99, 99, 99, 99, 99];
        f.StartPlayingFromTitle();
        var input = new InputFrame();
        var camera = f.Main.m_MainCamera;
        var gun = f.Player.GunRay.Transform.Position;
        int aimed = 0, reloads = 0;
        bool wasReloading = false;

        void Frame(int i)
        {
            input.Clear();
            var at = camera.WorldToScreen(gun + new Vector3(8f, 5f * MathF.Sin(i * 0.05f), 0f));
            input.Pointer = new Vector2(at.X, at.Y);
            if (i == 0) input.KeyEvents.Add((MouseKeyboardControls.LeftButton, true));
            if (i % 90 == 45) input.KeyEvents.Add((MouseKeyboardControls.RightButton, true));
            if (i % 90 == 47) input.KeyEvents.Add((MouseKeyboardControls.RightButton, false));
            if (i % 70 == 3) input.Wheel = -1;
            f.Runner.RunFrame(input);
            if (f.Main.m_OperationInfo.OperationIconSelectedFlag) aimed++;
            bool reloading = f.Player.Component.m_StatusInfo.IsExcReload;
            if (reloading && !wasReloading) reloads++;
            wasReloading = reloading;
        }

        for (int i = 0; i < 600; i++) Frame(i);   // warm up every path
        aimed = reloads = 0;
        int shotsBefore = f.Player.Component.m_PlayerInfo.Bullet_A_Count + 14 * (99999 - f.Player.Component.m_PlayerInfo.Magazine_A_Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 600; i < 1000; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int shots = f.Player.Component.m_PlayerInfo.Bullet_A_Count + 14 * (99999 - f.Player.Component.m_PlayerInfo.Magazine_A_Count) - shotsBefore;
        Assert.True(controls.Aim.IsHolding);
        Assert.True(aimed > 200, $"the icon was held in only {aimed} frames");
        Assert.True(shots > 10, $"only {shots} shots were fired");
        Assert.True(reloads >= 2, $"only {reloads} reloads");
        Assert.Equal(0, allocated);
    }
    /// <summary>
    /// A crate dropped, drifting through two pushes, shot by three bullets at once, handed out and its board slid
    /// in and away: none of it makes garbage. Measured on the second such run, the first having warmed every path.
    /// </summary>
    [Fact]
    public void A_falling_box_its_break_the_award_and_the_board_allocate_nothing_per_frame()
    {
        var f = new FlowFixture();
        f.Run(2);
        arrWeaponIconStatus = [1, 0, 0, 0, 0];
        f.StartPlayingFromTitle();
        var rig = f.ItemBox;
        rig.Body.GravityScale = 0.02f;
        var bullets = new[] { rig.Bullet("Bullet_A"), rig.Bullet("Bullet_B"), rig.Bullet("Bullet_C") };
        var parked = bullets[0].Transform.Position;
        var input = new InputFrame();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                input.Clear();
                f.Runner.RunFrame(input);
            }
        }
        Run(1);

        void Cycle()
        {
            scrMain.SpareMagazines(f.Main.m_scrPlayer.m_PlayerInfo, 1) = 0;
            rig.DropInView(1);
            Run(230);
            foreach (var b in bullets) rig.Through(b);
            Run(1);
            foreach (var b in bullets) b.Transform.Position = parked;
            Run(ItemBoxRig.Slide.EndFrame + 20);
        }

        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, scrMain.SpareMagazines(f.Main.m_scrPlayer.m_PlayerInfo, 1));
        Assert.True(rig.Board.m_Anime_Move_End);
        Assert.Equal(0, allocated);
    }
}
