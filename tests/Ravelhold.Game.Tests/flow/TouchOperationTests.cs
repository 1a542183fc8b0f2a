using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Tests.Player;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

public class SegmentAndAngleTests
{
    [Theory]
    // crossing in the middle
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true, 1, 1)]
    // an end point lying on the other segment counts
    [InlineData(0, 0, 1, 1, 0, 2, 2, 0, true, 1, 1)]
    [InlineData(0, 0, 2, 0, 2, -1, 2, 1, true, 2, 0)]
    // touching at the other segment's end (u = 0 and u = 1)
    [InlineData(-1, 0, 1, 0, 0, 0, 0, 3, true, 0, 0)]
    [InlineData(-1, 3, 1, 3, 0, 0, 0, 3, true, 0, 3)]
    // the lines cross, but beyond one segment's end (t > 1, t < 0, u > 1, u < 0)
    [InlineData(0, 0, 1, 1, 0, 4, 4, 0, false, 0, 0)]
    [InlineData(3, 3, 4, 4, 0, 4, 4, 0, false, 0, 0)]
    [InlineData(0, 0, 4, 4, 0, 4, 1, 3, false, 0, 0)]
    [InlineData(0, 0, 4, 4, 3, 1, 4, 0, false, 0, 0)]
    // parallel, collinear and degenerate segments never cross
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, false, 0, 0)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false, 0, 0)]
    [InlineData(1, 1, 1, 1, 0, 0, 2, 2, false, 0, 0)]
    public void Line_segments_intersection(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4,
        bool crosses, float ix, float iy)
    {
        bool result = scrMain.LineSegmentsIntersection(new(x1, y1), new(x2, y2), new(x3, y3), new(x4, y4), out var at);
        Assert.Equal(crosses, result);
        // No crossing leaves the point at the origin.
        Assert.Equal(ix, at.X, 4);
        Assert.Equal(iy, at.Y, 4);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1, 1, 1, 1, 0)]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(0, 0, 0, 1, 90)]
    [InlineData(0, 0, -1, 0, 180)]
    [InlineData(0, 0, 0, -1, -90)]
    [InlineData(0, 0, 1, 1, 45)]
    [InlineData(0, 0, -1, -1, -135)]
    [InlineData(2, 3, 3, 4, 45)]       // measured from p1, not the origin
    [InlineData(0, 0, 1e-6, 0, 0)]     // closer than 1e-5 counts as the same point
    public void Get_angle_in_degrees_from_p1_to_p2(float x1, float y1, float x2, float y2, float degrees)
    {
        Assert.Equal(degrees, scrMain.GetAngle(new(x1, y1), new(x2, y2)), 3);
    }
}

public class AimTests
{
    private static readonly Vector3 Pivot = FlowFixture.MirroredPivot;
    private const float MarkerDistance = 2.2f;

    private static FlowFixture Playing()
    {
        var f = new FlowFixture(mirroredOperationFrame: true);
        f.StartPlaying();
        return f;
    }

    private static Vector3 AtAngle(float degrees, float distance)
    {
        float r = degrees * MathF.PI / 180f;
        return Pivot + distance * new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    /// <summary>Drags the icon from its rest along a path in small steps (a finger must stay on it), then holds it.</summary>
    private static void DragTo(FlowFixture f, Vector3 target, int holdFrames)
    {
        var from = f.Main.m_OperationIcon.Transform.Position;
        // Steps of at most a quarter unit, well inside the icon's radius, however far the drag goes.
        int steps = Math.Max(20, (int)MathF.Ceiling(Vector3.Distance(from, target) / 0.25f));
        f.RunTouching((0, from, TouchPhase.Began));
        for (int i = 1; i <= steps; i++) f.RunTouching((0, Vector3.Lerp(from, target, i / (float)steps), TouchPhase.Moved));
        for (int i = 0; i < holdFrames; i++) f.RunTouching((0, target, TouchPhase.Stationary));
    }

    private static float SignedAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    [Fact]
    public void At_rest_the_marker_sits_right_of_the_pivot_and_the_icon_on_it()
    {
        var f = Playing();
        Assert.Equal(-2.2f, f.Main.m_OperationInfo.m_SlierB_Distance, 4);
        Assert.Equal(Pivot + new Vector3(MarkerDistance, 0, 0), f.Main.m_Slider_B.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(f.Main.m_Slider_B.Transform.Position, f.Main.m_OperationIcon.Transform.Position, new Vector3Comparer(1e-4f));
    }

    // Inside the wedge the frames follow the icon; beyond a limit line they stop on it (A at 30.96°, B at −16.7°).
    [Theory]
    [InlineData(10f, 2.2f, 10f)]
    [InlineData(25f, 2.2f, 25f)]
    [InlineData(50f, 2.2f, 30.96f)]
    [InlineData(80f, 1.8f, 30.96f)]
    [InlineData(-10f, 2.2f, -10f)]
    [InlineData(-40f, 2.2f, -16.7f)]
    [InlineData(0f, 3.5f, 0f)]
    // Farther out than twice the marker's distance (4.4): the aim still settles on the icon's direction.
    [InlineData(8f, 7.3f, 8f)]
    [InlineData(25f, 5f, 25f)]
    [InlineData(-12f, 9f, -12f)]
    [InlineData(0f, 12f, 0f)]
    // Beyond the ends of the limit lines the icon still stops the aim on the nearer limit.
    [InlineData(45f, 9f, 30.96f)]
    [InlineData(-30f, 8f, -16.7f)]
    [InlineData(-17.5f, 4.3f, -16.7f)]
    public void Holding_the_icon_settles_the_rotation_frames_on_the_aim_without_flipping(float iconDegrees, float distance, float aimDegrees)
    {
        var f = Playing();
        DragTo(f, AtAngle(iconDegrees, distance), holdFrames: 5);

        var frames = f.Player.RotationFrames;
        var seen = new List<float>();
        for (int frame = 0; frame < 4; frame++)
        {
            f.RunTouching((0, AtAngle(iconDegrees, distance), TouchPhase.Stationary));
            for (int i = 0; i < 3; i++) Assert.Equal(aimDegrees, SignedAngle(frames[i].Transform.LocalEulerAngles.Z), 1);
            Assert.Equal(aimDegrees, SignedAngle(frames[3].Transform.LocalEulerAngles.Z - 180f), 1);
            seen.Add(frames[0].Transform.LocalEulerAngles.Z);
        }
        // The marker keeps its distance from the pivot and shows the aim, and the icon stays under the finger.
        var marker = f.Main.m_Slider_B.Transform.Position - Pivot;
        Assert.Equal(aimDegrees, MathF.Atan2(marker.Y, marker.X) * 180f / MathF.PI, 1);
        Assert.Equal(AtAngle(iconDegrees, distance), f.Main.m_OperationIcon.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.True(f.Main.m_OperationInfo.OperationIconSelectedFlag);
    }

    [Fact]
    public void Let_go_the_icon_snaps_onto_the_marker_and_the_frames_keep_their_angle()
    {
        var f = Playing();
        DragTo(f, AtAngle(20f, 2.2f), holdFrames: 3);
        f.Run(1);
        Assert.False(f.Main.m_OperationInfo.OperationIconSelectedFlag);
        Assert.Equal(f.Main.m_Slider_B.Transform.Position, f.Main.m_OperationIcon.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(20f, f.Player.RotationFrames[0].Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void A_reload_press_returns_the_frames_and_the_look_at_frame_to_rest()
    {
        var f = Playing();
        DragTo(f, AtAngle(25f, 2.2f), holdFrames: 3);
        f.RunTouching((1, FlowFixture.MirroredReloadButton, TouchPhase.Began));

        for (int i = 0; i < 3; i++) Assert.Equal(0f, SignedAngle(f.Player.RotationFrames[i].Transform.LocalEulerAngles.Z), 3);
        Assert.Equal(180f, f.Player.RotationFrames[3].Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, SignedAngle(f.Main.m_LookAtFrame.Transform.LocalEulerAngles.Z), 3);
        Assert.True(f.Player.Component.m_StatusInfo.IsExcReload);
    }

    [Fact]
    public void During_a_reload_the_icon_cannot_be_taken()
    {
        var f = Playing();
        f.RunTouching((1, FlowFixture.MirroredReloadButton, TouchPhase.Began));
        Assert.True(f.Player.Component.m_StatusInfo.IsExcReload);

        var rest = f.Main.m_OperationIcon.Transform.Position;
        f.RunTouching((0, rest, TouchPhase.Began));
        f.RunTouching((0, rest + new Vector3(0, 0.3f, 0), TouchPhase.Moved));
        Assert.False(f.Main.m_OperationInfo.OperationIconSelectedFlag);
        Assert.Equal(rest, f.Main.m_OperationIcon.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(0f, SignedAngle(f.Player.RotationFrames[0].Transform.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void Two_fingers_aim_and_fire_in_the_same_frame()
    {
        var f = Playing();
        var target = AtAngle(20f, 2.2f);
        DragTo(f, target, holdFrames: 2);
        int before = f.Player.Component.m_PlayerInfo.Bullet_A_Count;
        f.RunTouching((0, target, TouchPhase.Stationary), (1, FlowFixture.MirroredFireButton, TouchPhase.Began));

        Assert.Equal(before + 1, f.Player.Component.m_PlayerInfo.Bullet_A_Count);
        Assert.True(f.Main.m_OperationInfo.OperationIconSelectedFlag);
        // The bullet leaves along the aim.
        var bullet = f.Player.Component.m_lstBullet_A[before];
        Assert.True(bullet.m_MoveExecFlag);
        var flight = -bullet.Transform.Right;
        Assert.Equal(20f, MathF.Atan2(flight.Y, flight.X) * 180f / MathF.PI, 1);
    }
}

/// <summary>The icon held far out on a touch screen, in the whole game at 1280 × 720.</summary>
public class HeldIconInPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-touch-aim-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Dragged in 30 steps from the icon's rest and held there: to the middle of the screen low down (7.3 units out
    // at 7.9°, inside the wedge), and to 9 units out at 45° (above the wedge, past the end of its upper limit line).
    [Theory]
    [InlineData(640f, 209.5f, 7.91f)]
    [InlineData(585.3f, 560.6f, 30.96f)]
    public void A_finger_holding_the_icon_far_out_settles_the_aim_and_it_stays_put(float x, float y, float aim)
    {
        var s = new PlayedScene(_dir);
        s.StartPlaying();
        var rest = s.ScreenOf(s.Main.m_OperationIcon.Transform.Position);
        var target = new Vector2(x, y);
        s.Touch(1000, rest, TouchPhase.Began);
        s.Tick();
        for (int i = 1; i <= 30; i++)
        {
            s.Touch(1000, Vector2.Lerp(rest, target, i / 30f), TouchPhase.Moved);
            s.Tick();
            Assert.True(s.Main.m_OperationInfo.OperationIconSelectedFlag, $"step {i}: the finger lost the icon");
        }

        var (lower, upper) = s.Wedge();
        var seen = new List<float>();
        for (int f = 0; f < 150; f++)
        {
            s.Touch(1000, target, TouchPhase.Stationary);
            s.Tick();
            Assert.InRange(s.AimDegrees, lower - 0.05f, upper + 0.05f);
            if (f >= 10) seen.Add(s.AimDegrees);
        }
        Assert.All(seen, a => Assert.Equal(aim, a, 0.05f));
        // Held still, the aim does not creep.
        Assert.True(seen.Max() - seen.Min() < 1e-4f, $"the aim moved {seen.Max() - seen.Min()}° while held");
        Assert.True(s.Main.m_OperationInfo.OperationIconSelectedFlag);
    }
}

public class ButtonTests
{
    private static FlowFixture Playing()
    {
        var f = new FlowFixture();
        f.StartPlaying();
        return f;
    }

    [Fact]
    public void Holding_reload_asks_for_one_reload_until_the_button_is_let_go()
    {
        var f = Playing();
        var p = f.Player.Component;
        p.m_PlayerInfo.Bullet_A_Count = 5;
        for (int i = 0; i < 3 * PlayerRig.ReloadEndFrame; i++)
            f.RunTouching((1, FlowFixture.ReloadButtonAt, i == 0 ? TouchPhase.Began : TouchPhase.Stationary));
        Assert.False(p.m_StatusInfo.IsExcReload);
        Assert.Equal(99998, p.m_PlayerInfo.Magazine_A_Count);   // one reload only
        Assert.False(f.Main.m_OperationInfo.ReloadButton_Enable);

        f.Run(1);
        Assert.True(f.Main.m_OperationInfo.ReloadButton_Enable);
        f.RunTouching((1, FlowFixture.ReloadButtonAt, TouchPhase.Began));
        Assert.True(p.m_StatusInfo.IsExcReload);
    }

    [Fact]
    public void During_a_reload_the_fire_button_does_not_register_and_during_a_shot_the_reload_button_does_not()
    {
        var f = Playing();
        var p = f.Player.Component;
        f.RunTouching((1, FlowFixture.ReloadButtonAt, TouchPhase.Began));
        f.RunTouching((2, FlowFixture.FireButtonAt, TouchPhase.Began));
        Assert.False(f.Main.m_OperationInfo.FireButton_Pushed);
        Assert.Equal(0, p.m_PlayerInfo.Bullet_A_Count);

        f.Run(2 * PlayerRig.ReloadEndFrame);
        f.RunTouching((2, FlowFixture.FireButtonAt, TouchPhase.Began));
        Assert.True(p.m_StatusInfo.IsExcWeaponFire);
        f.RunTouching((2, FlowFixture.FireButtonAt, TouchPhase.Stationary), (1, FlowFixture.ReloadButtonAt, TouchPhase.Began));
        Assert.False(f.Main.m_OperationInfo.ReloadButton_Pushed);
        Assert.False(p.m_StatusInfo.IsExcReload);
    }

    [Fact]
    public void A_reload_asked_for_while_the_player_cannot_reload_is_lost()
    {
        var f = Playing();
        var p = f.Player.Component;
        // Hit: reloading is off for the hit animation.
        f.Player.Zones[0].m_HitFlag = true;
        f.Run(1);
        Assert.True(p.m_StatusInfo.IsExcHit);
        for (int i = 0; i < PlayerRig.HitEndFrame + 5; i++)
            f.RunTouching((1, FlowFixture.ReloadButtonAt, i == 0 ? TouchPhase.Began : TouchPhase.Stationary));
        Assert.False(p.m_StatusInfo.IsExcHit);
        Assert.False(p.m_StatusInfo.IsExcReload);
        Assert.Equal(99999, p.m_PlayerInfo.Magazine_A_Count);
    }

    [Fact]
    public void Touches_that_end_or_are_cancelled_press_nothing()
    {
        var f = Playing();
        f.RunTouching((1, FlowFixture.FireButtonAt, TouchPhase.Ended), (2, FlowFixture.ReloadButtonAt, TouchPhase.Cancelled));
        Assert.Equal(0, f.Player.Component.m_PlayerInfo.Bullet_A_Count);
        Assert.False(f.Player.Component.m_StatusInfo.IsExcReload);
    }

    [Fact]
    public void Outside_play_touches_do_nothing()
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(60, "btnGameStartNormal");   // curtain
        f.RunTouching((1, FlowFixture.FireButtonAt, TouchPhase.Began));
        Assert.False(GamePlayFlag);
        Assert.Equal(0, f.Player.Component.m_PlayerInfo.Bullet_A_Count);
    }
}

public class FireAndReloadTogetherTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_reload_tapped_while_fire_is_held_reloads_and_the_gun_fires_on_after_it(int slot)
    {
        var r = new GunRange();
        r.Select(slot);
        r.Step(fire: true);
        // Hold fire until a frame in which a shot would start, and tap reload in that very frame.
        r.IdleUntilFiring(() => r.Status.WeaponFireEnable);
        r.Step(fire: true, reload: true);
        Assert.True(r.Status.IsExcReload);
        Assert.False(r.Status.IsExcWeaponFire);

        // While the reload runs the held fire does nothing; the reload ends with a full gun, and fire resumes.
        r.IdleUntilFiring(() => !r.Status.IsExcReload);
        Assert.Equal(0, r.Shots(slot));
        for (int i = 0; i < 2 * PlayerRig.ShotgunFireEndFrame; i++) r.Step(fire: true);
        Assert.True(r.Shots(slot) >= 2);
        Assert.Equal(GunSlots.WeaponType(slot), r.Info.UseWeaponType);
        // Not jammed: let go, and the gun can change and reload again.
        r.IdleUntil(() => !r.Status.IsExcWeaponFire);
        r.Select(0);
        Assert.Equal(0, scrMain.m_StageInfo.SelectedWeaponIndex);
    }
}
