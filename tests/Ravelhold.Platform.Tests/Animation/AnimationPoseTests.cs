/*
 * Checks what an animator writes to transforms and graphics: interpolated and stepped tracks,
 * missing targets, and the mixing of layers. Most tests build a clip whose tracks name their
 * targets by path below the animated object, run some frames at 60 a second, and compare the
 * target's values with hand-computed ones. Targets are created after the rig but before its first
 * frame, so they exist when the clip first poses. The first state of a layer starts without a Play
 * call.
 */
using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Animation.AnimationRig;

namespace Ravelhold.Platform.Tests.Animation;

public class AnimationPoseTests
{
    /// <summary>
    /// Builds Actor, then Body, then Arm_R, which is what the paths "Body" and "Body/Arm_R" resolve
    /// to. Only the arm is returned, since tests reach Body through its parent.
    /// </summary>
    private static (AnimationRig Rig, SceneObject Arm) RigWithArm(AnimationClip clip)
    {
        var rig = new AnimationRig(new AnimatorController("pose").AddState("S", clip));
        var body = rig.Scene.CreateObject("Body", rig.Object);
        var arm = rig.Scene.CreateObject("Arm_R", body);
        return (rig, arm);
    }

    [Fact]
    public void Float_tracks_interpolate_linearly_between_keys_and_hold_past_the_last()
    {
        // The three tracks end or begin at different keys so that one frame tests several cases.
        // At frame 15 the position is past its last key and holds (10, -5), the rotation is
        // halfway from 90 to 30 at 60, and the scale is halfway at (2, 1.5).
        var clip = new AnimationClip("Swing", F(20))
            .Position("Body/Arm_R", [0, F(10)], [new Vector2(0, 0), new Vector2(10, -5)])
            .RotationZ("Body/Arm_R", [0, F(10), F(20)], [0, 90, 30])
            .Scale("Body/Arm_R", [F(10), F(20)], [new Vector2(1, 1), new Vector2(3, 2)]);
        var (rig, arm) = RigWithArm(clip);
        // The x and y values must be overwritten by the track, while z 7 must survive, as the
        // position keys carry two components only.
        arm.Transform.LocalPosition = new Vector3(99, 99, 7);

        rig.Run(5);
        AssertNear(new Vector3(5, -2.5f, 7), arm.Transform.LocalPosition); // z is not animated and stays
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 2);
        AssertNear(Vector3.One, arm.Transform.LocalScale);                 // before the first key: the first value

        rig.Run(10);
        AssertNear(new Vector3(10, -5, 7), arm.Transform.LocalPosition);
        Assert.Equal(60f, arm.Transform.LocalEulerAngles.Z, 2);
        AssertNear(new Vector3(2, 1.5f, 1), arm.Transform.LocalScale);

        rig.Run(20); // the clip has ended: the last pose holds
        AssertNear(new Vector3(10, -5, 7), arm.Transform.LocalPosition);
        Assert.Equal(30f, arm.Transform.LocalEulerAngles.Z, 2);
        AssertNear(new Vector3(3, 2, 1), arm.Transform.LocalScale);
    }

    [Fact]
    public void Rotation_keys_are_not_wrapped_so_a_turn_past_180_goes_the_long_way()
    {
        // The empty path targets the animated object itself. Halfway from 0 to 300 is 150; taking
        // the shorter turn would go through -30 instead.
        var clip = new AnimationClip("Spin", F(10)).RotationZ("", [0, F(10)], [0, 300]);
        var (rig, _) = RigWithArm(clip);

        rig.Run(5);

        Assert.Equal(150f, rig.Object.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Stepped_tracks_switch_on_their_key_frame_and_never_blend()
    {
        var first = MakeSprite("first");
        var second = MakeSprite("second");
        // The three tracks change at different frames, so each line in the expected list shows
        // which one moved: enabled at 2 and 6, active at 3 and 7, sprite at 4.
        var clip = new AnimationClip("Blink", F(10))
            .Sprite("Body/Arm_R", [0, F(4)], [first, second])
            .RendererEnabled("Body/Arm_R", [0, F(2), F(6)], [true, false, true])
            .Active("Body", [0, F(3), F(7)], [true, false, true]);
        var (rig, arm) = RigWithArm(clip);
        var graphic = arm.AddComponent<TestGraphic>();
        var body = arm.Transform.Parent!.SceneObject;
        body.SetActive(false); // a target is found even while switched off

        var seen = new List<string>();
        for (int frame = 1; frame <= 8; frame++)
        {
            rig.Run(1);
            // Reads the own flags of the graphic and of Body, not their combined state. In frames
            // 3 to 6 Body is inactive, yet the arm below it still gets its new sprite and is
            // enabled again.
            seen.Add($"{graphic.Sprite!.Name}/{(graphic.Enabled ? "on" : "off")}/{(body.ActiveSelf ? "active" : "inactive")}");
        }

        Assert.Equal(new[]
        {
            "first/on/active", "first/off/active", "first/off/inactive", "second/off/inactive",
            "second/off/inactive", "second/on/inactive", "second/on/active", "second/on/active",
        }, seen);
    }

    [Fact]
    public void Colour_tracks_blend_all_channels_and_an_alpha_track_keeps_the_colour()
    {
        // Frame 5 is the midpoint: the colour track gives (0.5, 0, 0.5, 0.5), alpha included,
        // while the alpha track changes only the fourth channel to 0.5.
        var clip = new AnimationClip("Fade", F(10))
            .Color("Body", [0, F(10)], [new Color(1, 0, 0, 1), new Color(0, 0, 1, 0)])
            .Alpha("Body/Arm_R", [0, F(10)], [1, 0]);
        var (rig, arm) = RigWithArm(clip);
        var bodyGraphic = arm.Transform.Parent!.SceneObject.AddComponent<TestGraphic>();
        var armGraphic = arm.AddComponent<TestGraphic>();
        // Three different channel values, so a track that reset or mixed up the colour while
        // writing alpha would be noticed.
        armGraphic.Color = new Color(0.2f, 0.4f, 0.6f, 1);

        rig.Run(5);

        AssertNear(new Color(0.5f, 0, 0.5f, 0.5f), bodyGraphic.Color);
        AssertNear(new Color(0.2f, 0.4f, 0.6f, 0.5f), armGraphic.Color);
    }

    [Fact]
    public void Tracks_whose_target_or_graphic_is_missing_are_ignored_and_the_rest_still_pose()
    {
        // The unusable tracks come first, so the arm's track is posed only if they are skipped one
        // by one without ending the whole pass. At frame 5 it must stand at 5.
        var clip = new AnimationClip("Partial", F(10))
            .PositionX("Body/Nobody", [0, F(10)], [0, 10])
            .Alpha("Body", [0, F(10)], [1, 0])                 // Body has no graphic
            .Sprite("Body", [0], [MakeSprite("x")])
            .PositionX("Body/Arm_R", [0, F(10)], [0, 10]);
        var (rig, arm) = RigWithArm(clip);

        rig.Run(5);

        Assert.Equal(5f, arm.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_target_that_never_moves_is_not_written_again()
    {
        // Writing an unchanged pose would mark the transform moved and make physics re-sync the body each frame.
        var clip = new AnimationClip("Still", F(10), loop: true).Position("Body", [0], [new Vector2(1, 2)]);
        var (rig, arm) = RigWithArm(clip);
        var body = arm.Transform.Parent!;
        // The first pose does write to the body, so the version is taken only after these frames.
        rig.Run(2);
        _ = body.Position; // a clean world pose, so the next write would show in the version
        int version = body.Version;

        for (int i = 0; i < 5; i++)
        {
            rig.Run(1);
            _ = body.Position;
        }

        Assert.Equal(version, body.Version);
        AssertNear(new Vector3(1, 2, 0), body.LocalPosition);
    }

    /// <summary>
    /// With 2 on the base layer and 10 on the upper, x is 2 + 8 * weight: 0.25 gives 4 and 0.49
    /// gives 5.92. The rows at 0.49 and 0.5 enclose the point where the sprite switches, which has
    /// no mixture of its own.
    /// </summary>
    public static TheoryData<float, float, string> Weights => new()
    {
        { 0f, 2f, "base" },
        { 0.25f, 4f, "base" },
        { 0.49f, 5.92f, "base" },
        { 0.5f, 6f, "upper" },
        { 1f, 10f, "upper" },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void An_upper_layer_blends_floats_by_its_weight_and_takes_stepped_values_from_half_weight(float weight, float expectedX, string expectedSprite)
    {
        var baseSprite = MakeSprite("base");
        var upperSprite = MakeSprite("upper");
        var controller = new AnimatorController("layers");
        controller.AddLayer("Base").AddState("Body",
            new AnimationClip("Body", F(10), loop: true).PositionX("Body", [0], [2]).Sprite("Body", [0], [baseSprite]));
        controller.AddLayer("Upper", defaultWeight: 0f).AddState("Bend",
            new AnimationClip("Bend", F(10), loop: true).PositionX("Body", [0], [10]).Sprite("Body", [0], [upperSprite]));
        var rig = new AnimationRig(controller);
        var body = rig.Scene.CreateObject("Body", rig.Object);
        var graphic = body.AddComponent<TestGraphic>();
        // Replaces the default weight of 0 before the first frame; layer 1 is the second one
        // added.
        rig.Animator.SetLayerWeight(1, weight);

        rig.Run(3);

        Assert.Equal(expectedX, body.Transform.LocalPosition.X, 4);
        // Compares the instance, so the sprite must be one layer's object.
        Assert.Same(expectedSprite == "base" ? baseSprite : upperSprite, graphic.Sprite);
    }

    [Fact]
    public void An_upper_layer_holds_its_last_pose_until_it_moves_on_to_an_empty_state()
    {
        var controller = new AnimatorController("flinch");
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", F(10), loop: true).RotationZ("Head", [0], [0]));
        // Hold and Nod share the same motion and differ only in what follows: Hold has no next
        // state and keeps 30 degrees, while Nod moves on to None, whose null clip gives the head
        // back to the base layer.
        controller.AddLayer("Head")
            .AddState("None", null)
            .AddState("Hold", new AnimationClip("Hold", F(3)).RotationZ("Head", [0, F(3)], [0, 30]))
            .AddState("Nod", new AnimationClip("Nod", F(3)).RotationZ("Head", [0, F(3)], [0, 30]), next: "None");
        var rig = new AnimationRig(controller);
        var head = rig.Scene.CreateObject("Head", rig.Object);

        rig.Animator.Play("Hold", 1);
        rig.Run(6);
        Assert.Equal(30f, head.Transform.LocalEulerAngles.Z, 2);

        rig.Animator.Play("Nod", 1);
        rig.Run(2);
        Assert.Equal(20f, head.Transform.LocalEulerAngles.Z, 2);
        // Nod's third frame is also its end. The move to None happens within that frame, so the
        // head already reads 0 and the 30 of the last key is not seen.
        rig.Run(1);
        Assert.True(rig.Animator.IsInState("None", 1));
        Assert.Equal(0f, head.Transform.LocalEulerAngles.Z, 2); // the base layer poses the head again
    }

    [Fact]
    public void A_weighted_layer_over_an_unanimated_value_blends_from_the_value_the_target_has()
    {
        // The base state has no clip, so there is no lower pose for y. The blend starts from the 4
        // already on the transform: 4 + (10 - 4) * 0.5 = 7. Starting from zero would give 5.
        var controller = new AnimatorController("layers");
        controller.AddLayer("Base").AddState("Idle", null);
        controller.AddLayer("Upper", 0.5f).AddState("Lean", new AnimationClip("Lean", F(10)).PositionY("", [0], [10]));
        var rig = new AnimationRig(controller);
        rig.Object.Transform.LocalPosition = new Vector3(0, 4, 0);
        rig.Animator.Play("Lean", 1);

        rig.Run(1);

        Assert.Equal(7f, rig.Object.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Setting_the_base_layer_weight_is_ignored_and_out_of_range_weights_are_clamped()
    {
        var controller = new AnimatorController("layers");
        controller.AddLayer("Base").AddState("Idle", null);
        controller.AddLayer("Upper").AddState("Idle", null);
        var rig = new AnimationRig(controller);

        // Weights are read back without running a frame, so the limits must apply when the value
        // is set. The base layer stays at 1 whatever is asked, and 3 becomes 1 on the upper layer.
        rig.Animator.SetLayerWeight(0, 0.2f);
        rig.Animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(0));
        Assert.Equal(1f, rig.Animator.GetLayerWeight(1));
        // NaN compares false with both bounds, so a plain clamp would let it through and it would
        // spread into the blended values. It has to become 0.
        rig.Animator.SetLayerWeight(1, float.NaN);
        Assert.Equal(0f, rig.Animator.GetLayerWeight(1));
    }

    /// <summary>
    /// Allows a distance of 0.001 for float rounding in frame times and blending, and names both
    /// vectors on failure, which a bare True check would not.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Sums the differences of all four channels, so the 0.001 limit covers the colour as a whole
    /// and an error in alpha counts like one in red.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A);
        Assert.True(d < 1e-3f, $"expected {expected}, got {actual}");
    }
}
