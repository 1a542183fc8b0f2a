using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>The aim driver in the whole game: the pointer aims the gun through the touch rules, as a finger on the icon would.</summary>
public class AimDriverTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-aim-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private PlayedScene Playing()
    {
        var s = new PlayedScene(_dir);
        s.StartPlaying();
        return s;
    }

    /// <summary>A screen point at <paramref name="degrees"/> and <paramref name="distance"/> world units from the aim line's start.</summary>
    private static Vector2 PointerAt(PlayedScene s, Vector2 from, float degrees, float distance)
    {
        float r = degrees * MathF.PI / 180f;
        var world = from + distance * new Vector2(MathF.Cos(r), MathF.Sin(r));
        return s.ScreenOf(new Vector3(world, 0f));
    }

    // Inside the wedge (−16.7° to 30.96° from the pivot) the line passes under the pointer; beyond it, or behind the
    // player, the aim stops at the nearer limit.
    [Theory]
    [InlineData(0f, 9f, null)]
    [InlineData(12f, 9f, null)]
    [InlineData(25f, 9f, null)]
    [InlineData(-10f, 9f, null)]
    [InlineData(8f, 2.5f, null)]          // close to the gun: the line's start is off the pivot
    [InlineData(45f, 6f, "upper")]
    [InlineData(70f, 5f, "upper")]
    [InlineData(-35f, 6f, "lower")]
    [InlineData(160f, 1.5f, "upper")]     // behind the player, above
    [InlineData(-150f, 2f, "lower")]      // behind the player, below
    public void The_aim_follows_the_pointer_inside_the_wedge_and_stops_at_its_limits(float degrees, float distance, string? limit)
    {
        var s = Playing();
        var pointer = PointerAt(s, s.RayOrigin, degrees, distance);
        s.Pointer = pointer;
        s.Tick(40);

        var (lower, upper) = s.Wedge();
        Assert.InRange(s.AimDegrees, lower - 0.05f, upper + 0.05f);
        if (limit == null)
        {
            var (off, ahead) = s.FromAimLine(s.WorldOf(pointer));
            Assert.True(ahead, "the pointer is ahead of the gun");
            Assert.True(off < PlayedScene.LineSlack, $"the aim line passes {off:F3}° off the pointer (aim {s.AimDegrees:F2}°)");
        }
        else Assert.Equal(limit == "upper" ? upper : lower, s.AimDegrees, 0.1f);

        // The rules hold the icon, at the marker's distance from the pivot in the aim's direction.
        Assert.True(s.Main.m_OperationInfo.OperationIconSelectedFlag);
        var icon = PlayedScene.Flat(s.Main.m_OperationIcon.Transform.Position) - PlayedScene.Flat(s.Main.m_LineLimitCenter.Transform.Position);
        Assert.Equal(-s.Main.m_OperationInfo.m_SlierB_Distance, icon.Length(), 0.01f);
        Assert.Equal(s.AimDegrees, MathF.Atan2(icon.Y, icon.X) * 180f / MathF.PI, 0.2f);
    }

    [Fact]
    public void Every_step_lands_well_inside_the_icon_and_the_touch_rules_take_it_every_frame()
    {
        var s = Playing();
        var (lower, upper) = s.Wedge();
        var top = PointerAt(s, s.RayOrigin, 60f, 5f);
        var bottom = PointerAt(s, s.RayOrigin, -40f, 5f);
        float radius = SceneLayout.OperationIconRadius;
        var steps = new List<float>();
        bool first = true;
        for (int swing = 0; swing < 4; swing++)
        {
            s.Pointer = swing % 2 == 0 ? top : bottom;
            for (int f = 0; f < 30; f++)
            {
                var iconBefore = PlayedScene.Flat(s.Main.m_OperationIcon.Transform.Position);
                s.Tick();
                float step = Vector2.Distance(s.WorldOf(s.Aim.TouchPoint), iconBefore);
                steps.Add(step);
                Assert.True(step <= s.Aim.MaxStep + 1e-4f, $"a step of {step:F3} units");
                Assert.True(step < radius * 0.5f);
                if (!first) Assert.True(s.Main.m_OperationInfo.OperationIconSelectedFlag, $"swing {swing}, frame {f}: the icon was let go");
                first = false;
            }
            // Half a second is enough to cross the whole wedge.
            Assert.Equal(swing % 2 == 0 ? upper : lower, s.AimDegrees, 0.1f);
        }
        Assert.Contains(steps, d => d > s.Aim.MaxStep * 0.9f);   // it moved at full stride on the way
    }

    [Fact]
    public void A_resting_pointer_keeps_the_icon_and_the_aim_still_frame_after_frame()
    {
        var s = Playing();
        s.Pointer = PointerAt(s, s.RayOrigin, 14f, 8f);
        s.Tick(60);
        var icon = s.Main.m_OperationIcon.Transform.Position;
        float aim = s.AimDegrees;
        var touch = s.Aim.TouchPoint;

        float drift = 0f, turn = 0f;
        for (int f = 0; f < 600 && GamePlayFlag && !s.Player.m_StatusInfo.IsDeathFlag; f++)
        {
            s.Tick();
            drift = MathF.Max(drift, Vector3.Distance(icon, s.Main.m_OperationIcon.Transform.Position));
            turn = MathF.Max(turn, MathF.Abs(s.AimDegrees - aim));
            var t = s.AimTouch();
            Assert.NotNull(t);
            Assert.Equal((touch, TouchPhase.Stationary), (t.Value.Position, t.Value.Phase));
        }
        Assert.True(s.Frame > 500, "played long enough to show a creep");
        Assert.Equal(0f, drift);
        // A creep of a hundred-thousandth of a degree a frame would show here (a full turn each frame that is not quite one).
        Assert.True(turn < 1e-4f, $"the aim turned {turn}°");
    }

    [Fact]
    public void After_a_reload_the_icon_has_snapped_to_the_marker_and_is_taken_again()
    {
        var s = Playing();
        var pointer = PointerAt(s, s.RayOrigin, 20f, 8f);
        s.Pointer = pointer;
        s.Tick(40);
        float aimed = s.AimDegrees;
        Assert.True(aimed > 15f);

        s.Press(MouseKeyboardControls.ReloadKey);
        s.Tick();
        s.Release(MouseKeyboardControls.ReloadKey);
        Assert.True(s.Player.m_StatusInfo.IsExcReload);
        Assert.Equal(0f, s.AimDegrees, 0.01f);   // the reload sends the frames to rest

        int reloadFrames = 0;
        while (s.Player.m_StatusInfo.IsExcReload && reloadFrames < 300)
        {
            s.Tick();
            reloadFrames++;
            // The rules refuse the icon while reloading; it sits on the marker, and the finger stays on it.
            Assert.False(s.Main.m_OperationInfo.OperationIconSelectedFlag);
            Assert.Equal(s.Main.m_Slider_B.Transform.Position, s.Main.m_OperationIcon.Transform.Position);
            Assert.True(Vector2.Distance(s.WorldOf(s.Aim.TouchPoint), PlayedScene.Flat(s.Main.m_OperationIcon.Transform.Position)) < SceneLayout.OperationIconRadius);
        }
        Assert.InRange(reloadFrames, 10, 299);
        s.Tick(3);
        Assert.True(s.Main.m_OperationInfo.OperationIconSelectedFlag, "taken again after the reload");
        Assert.Equal(aimed, s.AimDegrees, 0.2f);
        Assert.True(s.FromAimLine(s.WorldOf(pointer)).Degrees < PlayedScene.LineSlack);
    }

    public static TheoryData<string> Stops => new() { "cleared", "dead" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void No_aim_finger_on_the_title_in_the_curtain_or_once_play_stops(string stop)
    {
        var s = new PlayedScene(_dir);
        s.Pointer = new Vector2(900, 420);
        s.Tick(2);
        s.Click("btnGameStartNormal");
        int aimedFrames = 0;
        for (int f = 0; f < 120; f++)
        {
            s.Tick();
            bool touching = s.AimTouch() != null;
            // Only from the frame after play begins (the frame that begins play was sampled before it did).
            if (touching) aimedFrames++;
            Assert.True(!touching || GamePlayFlag, $"frame {s.Frame}: an aim finger before play");
        }
        Assert.InRange(aimedFrames, 1, 30);

        if (stop == "cleared") EnemyAliveCount = 0;
        else s.Player.m_StatusInfo.IsDeathFlag = true;
        s.Tick();
        // The finger is lifted once, then stays away.
        Assert.Contains(s.Input.Touches, t => t.FingerId == AimDriver.FingerId && t.Phase == TouchPhase.Ended);
        for (int f = 0; f < 30; f++)
        {
            s.Tick();
            Assert.DoesNotContain(s.Input.Touches, t => t.FingerId == AimDriver.FingerId);
        }
    }

    [Fact]
    public void A_finger_on_the_screen_keeps_the_plain_touch_rules_and_the_pointer_aims_again_once_moved()
    {
        var s = Playing();
        s.Pointer = PointerAt(s, s.RayOrigin, 20f, 8f);
        s.Tick(40);

        // A finger drags the icon down to −10°, as on a phone; the resting pointer does not fight it.
        var pivot = PlayedScene.Flat(s.Main.m_LineLimitCenter.Transform.Position);
        var from = PlayedScene.Flat(s.Main.m_OperationIcon.Transform.Position);
        float r = -10f * MathF.PI / 180f;
        var to = pivot + 2.2f * new Vector2(MathF.Cos(r), MathF.Sin(r));
        s.Touch(5, s.ScreenOf(new Vector3(from, 0)), TouchPhase.Began);
        s.Tick();
        Assert.Null(s.AimTouch());
        for (int i = 1; i <= 20; i++)
        {
            s.Touch(5, s.ScreenOf(new Vector3(Vector2.Lerp(from, to, i / 20f), 0)), TouchPhase.Moved);
            s.Tick();
            Assert.Null(s.AimTouch());
        }
        s.Touch(5, s.ScreenOf(new Vector3(to, 0)), TouchPhase.Ended);
        s.Tick(20);
        Assert.Null(s.AimTouch());
        Assert.Equal(-10f, s.AimDegrees, 0.3f);   // the finger's aim stays after it lifts

        // The mouse is back: it aims again.
        s.Pointer += new Vector2(0, 2);
        s.Tick(30);
        Assert.NotNull(s.AimTouch());
        Assert.True(s.FromAimLine(s.WorldOf(s.Pointer!.Value)).Degrees < PlayedScene.LineSlack, "the line is back under the pointer");
    }
}
