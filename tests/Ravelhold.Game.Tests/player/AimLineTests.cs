/*
 * Steps a GunRange one frame at a time and checks the aim line the player component leaves behind.
 * Each line test sets up its colliders, frame angles or hit flag first, then calls Step, and only
 * then reads the two end points through Line, since those points come from the last step. The
 * final test needs no step: it turns the rotation frames directly and calls the reset itself.
 */
using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Player;

public class AimLineTests
{
    private static GunRange Range() => new(ownAllGuns: false);

    /// <summary>
    /// The box is centred at the gun ray's height, so an unturned aim meets its near side face,
    /// half a unit before x.
    /// </summary>
    private static SceneObject Box(GunRange r, string name, float x, bool trigger = false, int layer = LayerTable.Default)
    {
        var o = r.F.Scene.CreateObject(name);
        o.Layer = layer;
        var origin = r.F.Player.GunRay.Transform.Position;
        o.Transform.Position = new Vector3(x, origin.Y, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 2f);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Also asserts that the line is enabled, has two points and keeps its width, so a hidden line
    /// fails here before any caller compares positions.
    /// </summary>
    private static (Vector3 From, Vector3 To) Line(GunRange r)
    {
        var line = r.P.m_GunRayLine!;
        Assert.True(line.Enabled);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(0.01f, line.StartWidth);
        Assert.Equal(0.01f, line.EndWidth);
        return (line.GetPosition(0), line.GetPosition(1));
    }

    [Fact]
    public void With_nothing_on_the_aim_the_line_runs_1000_units_from_the_gun()
    {
        var r = Range();
        r.Step();
        var (from, to) = Line(r);
        var ray = r.F.Player.GunRay.Transform;
        Assert.Equal(ray.Position, from);
        Assert.Equal(ray.Position + 1000f * ray.Right, to, new Flow.Vector3Comparer(1e-2f));
    }

    // The first collider on the aim ends the line, unless it is one of the player's bullets or its name is shorter
    // than 6 characters; what lies behind such a collider does not count either.
    [Theory]
    [InlineData("Enemy_Body", false, true)]
    [InlineData("WallBulletCollider", true, true)]   // triggers stop it too
    [InlineData("Bullet_A(Clone)", true, false)]
    [InlineData("Bullet", true, false)]
    [InlineData("Box", false, false)]
    [InlineData("Floor", false, false)]
    [InlineData("Floor2", false, true)]
    public void The_line_stops_at_the_first_collider_met(string name, bool trigger, bool stops)
    {
        var r = Range();
        var first = Box(r, name, 0f, trigger);
        Box(r, "Enemy_Behind", 4f);
        r.Step();
        var (from, to) = Line(r);
        if (stops)
        {
            // The box is 1 wide, so one centred at 0 ends the line at -0.5. The box behind, at 4,
            // would end it at 3.5, which neither branch accepts.
            float face = first.Transform.Position.X - 0.5f;
            Assert.Equal(new Vector3(face, from.Y, 0f), to, new Flow.Vector3Comparer(1e-3f));
        }
        else Assert.Equal(from.X + 1000f, to.X, 1);
    }

    [Fact]
    public void The_controls_on_the_ignore_ray_layer_never_stop_the_line()
    {
        var r = Range();
        // The name is long enough and a trigger stops the line too, so only the layer can let this
        // box pass.
        Box(r, "FireButton", -2f, trigger: true, layer: LayerTable.IgnoreRaycast);
        r.Step();
        Assert.Equal(Line(r).From.X + 1000f, Line(r).To.X, 1);
    }

    [Fact]
    public void The_line_turns_with_the_aim()
    {
        var r = Range();
        r.F.Player.RotationFrames[0].Transform.LocalEulerAngles = new Vector3(0, 0, 30f);
        r.Step();
        var (from, to) = Line(r);
        var d = to - from;
        Assert.Equal(30f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void During_a_hit_the_line_keeps_its_points_and_when_the_stage_ends_it_goes()
    {
        var r = Range();
        r.Step();
        var before = Line(r);
        // Turning the aim by 20 degrees makes a redrawn line end elsewhere, so equal points prove
        // it was left alone.
        r.F.Player.RotationFrames[0].Transform.LocalEulerAngles = new Vector3(0, 0, 20f);
        r.F.Player.Zones[0].m_HitFlag = true;
        r.Step();
        Assert.Equal(before, Line(r));
        scrMain.m_StageInfo.EnemyAliveCount = 0;
        r.Step();
        Assert.False(r.P.m_GunRay.ActiveSelf);
    }

    [Fact]
    public void Rotation_frame_reset_brings_a_b_c_to_0_and_d_to_180_and_leaves_frames_at_rest_alone()
    {
        var r = Range();
        var frames = r.F.Player.RotationFrames;
        r.P.RotationFrameReset();
        float[] rest = [0f, 0f, 0f, 180f];
        for (int i = 0; i < 4; i++) Assert.Equal(rest[i], Signed(frames[i].Transform.LocalEulerAngles.Z), 3);
        float[] aims = [25f, 330f, 100f, 200f];
        // Rotate adds to the rest angle: the last frame goes from 180 by 200 to 380, which is 20.
        for (int i = 0; i < 4; i++) frames[i].Transform.Rotate(0, 0, aims[i]);
        r.P.RotationFrameReset();
        for (int i = 0; i < 3; i++) Assert.Equal(0f, Signed(frames[i].Transform.LocalEulerAngles.Z), 3);
        // Compared without Signed, which would turn 180.001 into -179.999.
        Assert.Equal(180f, frames[3].Transform.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// Maps 359.999 to -0.001, so a tiny negative turn still compares as near 0.
    /// </summary>
    private static float Signed(float a) => a > 180f ? a - 360f : a;
}
