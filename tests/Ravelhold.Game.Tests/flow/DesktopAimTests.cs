using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The desktop's layer over the touch rules in the whole game: a pad's stick aims as the pointer does, whichever
/// moved last keeps the aim, a pointer on the fire or the reload button leaves the aim alone, and while the pointer or the stick
/// plays the controls only a finger uses are not drawn and the pointer is a crosshair.
/// </summary>
public class DesktopAimTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-desk-aim-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private PlayedScene Playing()
    {
        var s = new PlayedScene(_dir);
        s.StartPlaying();
        return s;
    }

    private static Vector2 Towards(float degrees, float push = 1f)
    {
        float r = degrees * MathF.PI / 180f;
        return push * new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>A screen point at <paramref name="degrees"/> and <paramref name="distance"/> world units from the aim line's start.</summary>
    private static Vector2 PointerAt(PlayedScene s, float degrees, float distance = 8f)
        => s.ScreenOf(new Vector3(s.RayOrigin + distance * Towards(degrees), 0f));

    /// <summary>
    /// How far (degrees) the line may pass off a pointer that took the aim over from another: the gun's breathing
    /// (up to half a degree) counts both in the pose the aim was worked out from and in the pose looked at.
    /// </summary>
    private const float Slack = 1f;

    /// <summary>The aim line's direction in the world, degrees.</summary>
    private static float LineDegrees(PlayedScene s)
    {
        var d = s.Player.m_GunRay.Transform.Right;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    // Inside the wedge the line takes the stick's direction; beyond it, or behind the player, the nearer limit.
    [Theory]
    [InlineData(0f, 1f, null)]
    [InlineData(18f, 1f, null)]
    [InlineData(-12f, 0.6f, null)]     // pushed only part way: the direction counts, not the push
    [InlineData(28f, 0.35f, null)]
    [InlineData(60f, 1f, "upper")]
    [InlineData(-70f, 1f, "lower")]
    [InlineData(150f, 1f, "upper")]    // behind the player, above
    [InlineData(-140f, 1f, "lower")]   // behind the player, below
    public void The_stick_aims_the_line_in_its_direction_inside_the_wedge_and_stops_at_its_limits(float degrees, float push, string? limit)
    {
        var s = Playing();
        s.Stick = Towards(degrees, push);
        s.Tick(40);

        var (lower, upper) = s.Wedge();
        Assert.True(s.Main.m_OperationInfo.OperationIconSelectedFlag, "the rules hold the icon for the stick");
        Assert.InRange(s.AimDegrees, lower - 0.05f, upper + 0.05f);
        if (limit == null) Assert.Equal(degrees, LineDegrees(s), PlayedScene.LineSlack);
        else Assert.Equal(limit == "upper" ? upper : lower, s.AimDegrees, 0.1f);
    }

    [Fact]
    public void A_stick_held_with_a_tremble_keeps_the_gun_still_a_real_turn_moves_it_and_let_go_the_aim_stays()
    {
        var s = Playing();
        s.Stick = Towards(15f, 0.9f);
        s.Tick(40);
        float aim = s.AimDegrees;

        // A stick held still reads a little differently every frame (here up to 0.01 each way).
        var random = new Random(5);
        float turn = 0f;
        for (int f = 0; f < 240 && GamePlayFlag; f++)
        {
            s.Stick = Towards(15f, 0.9f) + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 0.02f;
            s.Tick();
            turn = MathF.Max(turn, MathF.Abs(s.AimDegrees - aim));
            Assert.Equal(TouchPhase.Stationary, s.AimTouch()!.Value.Phase);
        }
        Assert.True(turn < 1e-4f, $"the aim trembled by {turn}°");

        // Two degrees is a turn the player meant.
        s.Stick = Towards(17f, 0.9f);
        s.Tick(20);
        Assert.Equal(17f, LineDegrees(s), PlayedScene.LineSlack);
        Assert.Equal(aim + 2f, s.AimDegrees, 0.3f);

        // Let go to the middle: the aim stays where the stick left it.
        float held = s.AimDegrees;
        s.Stick = null;
        s.Tick(60);
        Assert.Equal(held, s.AimDegrees, 0.01f);
    }

    [Fact]
    public void The_device_that_moved_last_aims_and_a_finger_takes_the_aim_from_both()
    {
        var s = Playing();
        var aimedAt = PointerAt(s, 20f);
        s.Pointer = aimedAt;
        s.Tick(40);
        Assert.Equal(MouseKeyboardControls.AimDevice.Pointer, s.Controls.AimingDevice);
        Assert.True(s.FromAimLine(s.WorldOf(aimedAt)).Degrees < Slack);

        // The stick is pushed while the mouse rests: the stick aims.
        s.Stick = Towards(-8f);
        s.Tick(40);
        Assert.Equal(MouseKeyboardControls.AimDevice.Stick, s.Controls.AimingDevice);
        Assert.Equal(-8f, LineDegrees(s), PlayedScene.LineSlack);

        // The mouse moves while the stick is held still: the mouse aims, the held stick does not pull back.
        aimedAt = PointerAt(s, 12f);
        s.Pointer = aimedAt;
        s.Tick(40);
        Assert.Equal(MouseKeyboardControls.AimDevice.Pointer, s.Controls.AimingDevice);
        Assert.True(s.FromAimLine(s.WorldOf(aimedAt)).Degrees < Slack, $"the line passes {s.FromAimLine(s.WorldOf(aimedAt)).Degrees:F2}° off the pointer");

        // The stick turns: it aims again.
        s.Stick = Towards(4f);
        s.Tick(40);
        Assert.Equal(4f, LineDegrees(s), PlayedScene.LineSlack);

        // A finger on the screen: no aim finger of ours while it plays, whatever the stick does.
        s.Touch(5, s.ScreenOf(s.Main.m_OperationIcon.Transform.Position), TouchPhase.Began);
        s.Tick();
        Assert.Equal(MouseKeyboardControls.AimDevice.Touch, s.Controls.AimingDevice);
        Assert.Null(s.AimTouch());
        s.Touch(5, s.ScreenOf(s.Main.m_OperationIcon.Transform.Position), TouchPhase.Ended);
        s.Tick(10);
        Assert.Null(s.AimTouch());
    }

    [Fact]
    public void On_the_fire_or_the_reload_button_the_pointer_leaves_the_aim_where_it_was_and_a_click_on_the_fire_button_fires_there()
    {
        var s = Playing();
        var street = PointerAt(s, 22f);
        s.Pointer = street;
        s.Tick(40);
        float aim = s.AimDegrees;
        Assert.True(aim > 15f);

        // Both buttons' middles and their edges (a little inside their colliders).
        var fire = s.ScreenOf(s.Main.m_FireButton.Transform.Position);
        var reload = s.ScreenOf(s.Main.m_ReloadButton.Transform.Position);
        var inside = new Vector3(0f, SceneLayout.FireButtonRadius * 0.9f, 0f);
        var fireTop = s.ScreenOf(s.Main.m_FireButton.Transform.Position + inside);
        var reloadLeft = s.ScreenOf(s.Main.m_ReloadButton.Transform.Position - new Vector3(SceneLayout.ReloadButtonRadius * 0.9f, 0f, 0f));
        foreach (var control in new[] { fire, reload, fireTop, reloadLeft })
        {
            s.Pointer = control;
            s.Tick(30);
            Assert.Equal(aim, s.AimDegrees, 0.01f);
        }

        // A click on the fire button's place (its picture not drawn while the mouse plays) fires, and aims nowhere new.
        s.Pointer = fire;
        s.Tick();
        s.Press(MouseKeyboardControls.LeftButton);
        s.Tick();
        s.Release(MouseKeyboardControls.LeftButton);
        s.Tick(20);
        Assert.Equal(1, scrMain.ShotsFired(s.Player.m_PlayerInfo, 0));
        Assert.Equal(aim, s.AimDegrees, 0.01f);

        // Back over the street it aims again.
        var lower = PointerAt(s, -6f);
        s.Pointer = lower;
        s.Tick(40);
        Assert.True(s.FromAimLine(s.WorldOf(lower)).Degrees < Slack, $"the line passes {s.FromAimLine(s.WorldOf(lower)).Degrees:F2}° off the pointer");
    }

    private static (bool Icon, bool Fire, bool Wedge, bool Reload) Drawn(PlayedScene s)
        => (s.Main.m_OperationIcon.GetComponent<SpriteRenderer>()!.IsVisible, s.Main.m_FireButton.GetComponent<SpriteRenderer>()!.IsVisible,
            s.Main.m_RefFrame.GetComponent<LineRenderer>()!.IsVisible, s.Main.m_ReloadButton.GetComponent<SpriteRenderer>()!.IsVisible);

    [Fact]
    public void While_the_pointer_or_the_stick_plays_the_finger_only_controls_are_not_drawn_and_a_touch_brings_them_back()
    {
        var s = new PlayedScene(_dir);
        s.StartPlaying();
        // Nothing but a scripted click so far: the touch screen's look, as the game has always shown it.
        Assert.Equal((true, true, true, true), Drawn(s));
        Assert.Null(s.Scene.Rendering.Crosshair);

        var street = PointerAt(s, 10f);
        s.Pointer = street;
        s.Tick();
        Assert.Equal((false, false, false, true), Drawn(s));
        Assert.Equal(street, s.Scene.Rendering.Crosshair);
        // Only the pictures: a finger still finds the controls.
        foreach (var control in new[] { s.Main.m_OperationIcon, s.Main.m_FireButton })
            Assert.True(control.GetComponent<CircleCollider2D>()!.IsActiveAndEnabled);

        // The first touch, on the fire button itself: it fires, by the touch rules, and the controls are back.
        var fire = s.ScreenOf(s.Main.m_FireButton.Transform.Position);
        s.Touch(7, fire, TouchPhase.Began);
        s.Tick();
        Assert.Equal((true, true, true, true), Drawn(s));
        Assert.Null(s.Scene.Rendering.Crosshair);
        s.Touch(7, fire, TouchPhase.Ended);
        s.Tick(20);
        Assert.Equal(1, scrMain.ShotsFired(s.Player.m_PlayerInfo, 0));

        // The stick plays: no phone controls, and no crosshair (the aim line shows where the stick points).
        s.Stick = Towards(5f);
        s.Tick();
        Assert.Equal((false, false, false, true), Drawn(s));
        Assert.Null(s.Scene.Rendering.Crosshair);

        // The mouse moves again: the crosshair follows it, in play only.
        s.Pointer = street + new Vector2(30, 10);
        s.Tick();
        Assert.Equal(street + new Vector2(30, 10), s.Scene.Rendering.Crosshair);
        s.Player.m_StatusInfo.IsDeathFlag = true;
        s.Tick(2);
        Assert.Null(s.Scene.Rendering.Crosshair);
    }

    [Fact]
    public void No_crosshair_on_the_title_or_in_the_curtain()
    {
        var s = new PlayedScene(_dir);
        s.Pointer = new Vector2(640, 300);
        s.Tick(3);
        Assert.Null(s.Scene.Rendering.Crosshair);
        s.Click(nameof(scrMain.btnGameStartNormal));
        for (int f = 0; f < 200 && !GamePlayFlag; f++)
        {
            s.Tick();
            Assert.Null(s.Scene.Rendering.Crosshair);
        }
        s.Tick(2);
        Assert.Equal(new Vector2(640, 300), s.Scene.Rendering.Crosshair);
    }

    [Fact]
    public void Aiming_with_a_sweeping_pointer_or_a_turning_stick_makes_no_garbage()
    {
        var s = Playing();
        var fire = s.ScreenOf(s.Main.m_FireButton.Transform.Position);
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 120; f++)
            {
                // Over the street, now and then onto a control and back; then the stick's turn.
                s.Pointer = f % 30 < 5 ? fire : PointerAt(s, 20f * MathF.Sin(f * 0.1f));
                s.Stick = f >= 60 ? Towards(25f * MathF.Sin(f * 0.2f)) : null;
                s.Tick();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round warms the code up; the second must make nothing.
            if (round == 1) Assert.Equal(0, allocated);
        }
    }
}
