/*
 * Checks the animation clips of the three enemy kinds against what the game needs from them: event
 * marks, follow-up states, looping, driven parts and key poses. Tests on clip data read the
 * controllers from EnemyClips.Controller through State and AllStates and play nothing; the
 * track-path test also compares them with the templates in the shared BuiltGame. The last three
 * tests need real bone positions, so Posed builds a fresh game and freezes a copied enemy at a
 * chosen frame. The controllers and the BuiltGame are shared, so tests must leave them unchanged.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The enemies' clips: the marks they report, where each state goes next, and what the poses at the marks show.</summary>
public class EnemyClipsTests(BuiltGame game) : IClassFixture<BuiltGame>
{
    /// <summary>
    /// The array index is the enemy kind. Being static, the controllers are built once and not
    /// again for the new class instance xUnit makes per test case.
    /// </summary>
    private static readonly AnimatorController[] Controllers = [EnemyClips.Controller(0), EnemyClips.Controller(1), EnemyClips.Controller(2)];

    /// <summary>
    /// Fails with the kind, name and layer when the name is absent, which a negative StateIndex
    /// signals, so callers need no null check on the state.
    /// </summary>
    private static AnimatorState State(int kind, string name, int layer = 0)
    {
        var l = Controllers[kind].Layers[layer];
        int i = l.StateIndex(name);
        Assert.True(i >= 0, $"kind {kind} has no state '{name}' on layer {layer}");
        return l.States[i];
    }

    /// <summary>
    /// The layer is passed along because layer 1 opens with a state that has no clip: callers must
    /// either skip that layer or allow for a null Clip.
    /// </summary>
    private static IEnumerable<(int Kind, AnimatorState State, int Layer)> AllStates()
    {
        for (int k = 0; k < 3; k++)
            for (int layer = 0; layer < Controllers[k].Layers.Count; layer++)
                foreach (var s in Controllers[k].Layers[layer].States) yield return (k, s, layer);
    }

    /// <summary>Every state the enemy plays, with the marks its clip reports in order; "Death" stands for the kind's own handler.</summary>
    public static TheoryData<string, string[]> Expected => new()
    {
        { "Enemy_Default", [] },
        { "Enemy_Walk1", ["AnimeEvent_Walk 1"] },
        { "Enemy_Walk2", ["AnimeEvent_Walk 11"] },
        { "Enemy_Walk3", ["AnimeEvent_Walk 21"] },
        { "Enemy_Jump", ["AnimeEvent_Jump 1", "AnimeEvent_Jump 2"] },
        { "Enemy_JumpLanding", ["AnimeEvent_JumpLanding 1"] },
        { "Enemy_BlowAway_A", ["AnimeEvent_BlowAway_A 1"] },
        { "Enemy_StandUp", ["AnimeEvent_StandUp 1"] },
        { "Enemy_Attack_A", ["AnimeEvent_Attack_A 2", "AnimeEvent_Attack_A 1"] },
        { "Enemy_Attack_B", ["AnimeEvent_Attack_B 2", "AnimeEvent_Attack_B 1"] },
        { "Enemy_Attack_C1", ["AnimeEvent_Attack_C 1"] },
        { "Enemy_Attack_C2", ["AnimeEvent_Attack_C 20", "AnimeEvent_Attack_C 11"] },
        { "Enemy_Attack_C3", ["AnimeEvent_Attack_C 21", "AnimeEvent_Attack_C 22"] },
        { "Enemy_Attack_D1", ["AnimeEvent_Attack_D 0", "AnimeEvent_Attack_D 1", "AnimeEvent_Attack_D 2"] },
        { "Enemy_Attack_D2", ["AnimeEvent_Attack_D 10", "AnimeEvent_Attack_D 11"] },
        { "Enemy_Hit_A", ["AnimeEvent_HIt 1", "AnimeEvent_HIt 2"] },
        { "Enemy_Hit_B", ["AnimeEvent_HIt 1", "AnimeEvent_HIt 2"] },
        { "Enemy_Hit_C", ["AnimeEvent_HIt 1", "AnimeEvent_HIt 2"] },
        { "Enemy_Hit_D", ["AnimeEvent_HIt 1", "AnimeEvent_HIt 2"] },
        { "Enemy_Hit_E", ["AnimeEvent_HIt 1", "AnimeEvent_HIt 2"] },
        { "Enemy_Death", ["Death 1"] },
    };

    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_state_reports_the_marks_its_phase_acts_on_in_order(string state, string[] expected)
    {
        for (int kind = 0; kind < 3; kind++)
        {
            // For kind 1, 'A' + 1 gives 'B', so the table's "Death 1" turns into
            // "AnimeEvent_Death_B 1". No other row contains "Death ", so the replacement leaves
            // them as they are.
            string death = "AnimeEvent_Death_" + (char)('A' + kind);
            var want = expected.Select(e => e.Replace("Death ", death + " ")).ToArray();
            // A state without a clip counts as one without marks. The comparison goes by position,
            // so Enemy_Attack_A must give 2 before 1.
            var got = (State(kind, state).Clip?.Events ?? []).Select(e => $"{e.MethodName} {e.Value}").ToArray();
            Assert.Equal(want, got);
        }
    }

    [Fact]
    public void Layer_0_has_exactly_the_states_the_phases_play_starting_in_the_idle()
    {
        var names = Expected.Select(row => (string)row[0]).ToHashSet();
        for (int kind = 0; kind < 3; kind++)
        {
            var layer = Controllers[kind].Layers[0];
            // Set equality fails for a missing state and for an extra one, so a state added to
            // layer 0 also needs a row in Expected.
            Assert.Equal(names, layer.States.Select(s => s.Name).ToHashSet());
            Assert.Equal("Enemy_Default", layer.DefaultState ?? layer.States[0].Name);
        }
    }

    [Fact]
    public void The_head_hit_plays_on_layer_1_over_an_empty_first_state_and_reports_its_two_marks()
    {
        for (int kind = 0; kind < 3; kind++)
        {
            Assert.Equal(2, Controllers[kind].Layers.Count);
            var layer = Controllers[kind].Layers[1];
            Assert.Null(layer.States[0].Clip);
            var hit = State(kind, "Enemy_HeadHit", 1);
            Assert.Equal(["AnimeEvent_HeadHIt 1", "AnimeEvent_HeadHIt 2"], hit.Clip!.Events.Select(e => $"{e.MethodName} {e.Value}"));
            // The hit must lead back to the empty state, or layer 1 would have no way to hand the
            // head back to layer 0.
            Assert.Equal(layer.States[0].Name, hit.NextName);
            Assert.Equal(-1, Controllers[kind].Layers[0].StateIndex("Enemy_HeadHit"));
        }
    }

    [Fact]
    public void The_head_hit_moves_only_the_neck_and_head_so_layer_0_keeps_posing_the_body()
    {
        for (int kind = 0; kind < 3; kind++)
        {
            var tracks = State(kind, "Enemy_HeadHit", 1).Clip!.Tracks;
            // Assert.All accepts an empty list, so emptiness is ruled out first. The last
            // assertion wants a neck track whose values span more than 10: from -4 to 8 passes,
            // from 0 to 10 does not.
            Assert.NotEmpty(tracks);
            Assert.All(tracks, t => Assert.Contains(t.Path, EnemyPuppet.HeadBones));
            // It does move them.
            Assert.Contains(tracks, t => t.Path == EnemyPuppet.Neck && t.Values!.Max() - t.Values!.Min() > 10f);
        }
    }

    [Fact]
    public void Every_mark_comes_before_its_clip_ends()
    {
        // The margin of half a frame at 60 frames a second keeps float rounding from deciding the
        // result. In a 30-frame clip a mark on frame 29 passes, being below 29.5, and one on frame
        // 30 fails.
        foreach (var (kind, state, _) in AllStates())
            foreach (var e in state.Clip?.Events ?? [])
                Assert.True(e.Time >= 0f && e.Time < state.Clip!.Length - 0.5f / 60f,
                    $"kind {kind}: {state.Name}'s {e.MethodName}({e.Value}) at {e.Time * 60f:0.#} of {state.Clip!.Length * 60f:0.#} frames");
    }

    /// <summary>
    /// A null next state means that the clip stays on its last pose. Looping states such as
    /// Enemy_Walk2 cannot be listed, since the test also demands that Loop is false.
    /// </summary>
    public static TheoryData<string, string?> Follows => new()
    {
        { "Enemy_Walk1", null }, { "Enemy_Walk3", "Enemy_Default" },
        { "Enemy_Jump", null }, { "Enemy_JumpLanding", "Enemy_Default" },
        { "Enemy_BlowAway_A", null }, { "Enemy_StandUp", "Enemy_Default" },
        { "Enemy_Attack_A", "Enemy_Default" }, { "Enemy_Attack_B", "Enemy_Default" },
        { "Enemy_Attack_C1", null }, { "Enemy_Attack_C3", "Enemy_Default" },
        { "Enemy_Attack_D1", null }, { "Enemy_Attack_D2", "Enemy_Default" },
        { "Enemy_Hit_A", "Enemy_Default" }, { "Enemy_Hit_E", "Enemy_Default" },
        { "Enemy_Death", null },
    };

    /// <summary>What must wait for the next phase holds its last pose (in the air, on the ground, dead); the rest go back to the idle.</summary>
    [Theory]
    [MemberData(nameof(Follows))]
    public void A_finished_state_holds_or_goes_back_to_the_idle(string state, string? next)
    {
        for (int kind = 0; kind < 3; kind++)
        {
            var s = State(kind, state);
            Assert.False(s.Loop, state);
            Assert.Equal(next, s.NextName);
        }
    }

    [Fact]
    public void The_idle_the_stride_and_the_run_loop()
    {
        // Both layers are covered, so the head hit and the empty state beside it must not loop
        // either.
        foreach (var (kind, state, _) in AllStates())
            Assert.Equal(state.Name is "Enemy_Default" or "Enemy_Walk2" or "Enemy_Attack_C2", state.Loop);
    }

    [Fact]
    public void Every_track_drives_a_part_the_template_has()
    {
        for (int kind = 0; kind < 3; kind++)
        {
            var enemy = game.Enemy(kind).SceneObject.Transform;
            foreach (var (k, state, _) in AllStates())
            {
                if (k != kind || state.Clip == null) continue;
                foreach (var t in state.Clip.Tracks)
                {
                    var target = enemy.Find(t.Path);
                    Assert.True(target != null, $"kind {kind}: {state.Name} drives '{t.Path}', which the template lacks");
                    // In a pattern 'and' binds tighter than 'or', so the last part is the range
                    // ColorR to ColorA, which relies on the colour channels being neighbours in
                    // the enum. These tracks write to a graphic, so an existing transform is not
                    // enough for them.
                    if (t.Property is AnimatedProperty.RendererEnabled or AnimatedProperty.Sprite or >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA)
                        Assert.NotNull(target!.SceneObject.GetComponent<IAnimatedGraphic>());
                }
            }
        }
    }

    /// <summary>
    /// Reads the weapon's visibility track as steps: the last key at or before the frame decides,
    /// and 0.5 or more means shown. With keys at frames 0, 12 and 30 holding 1, 0 and 1, frame 11
    /// is shown and frame 12 hidden. Key times must ascend, and Single fails on a clip with no such
    /// track.
    /// </summary>
    private static bool ShownAt(AnimationClip clip, int frame)
    {
        var track = clip.Tracks.Single(t => t.Path == EnemyPuppet.HandWeapon && t.Property == AnimatedProperty.RendererEnabled);
        // The small addition lets a key lying exactly on the frame count despite rounding, and is
        // far too short to reach the next frame.
        float time = AnimationClip.FrameTime(frame) + 1e-4f;
        int key = 0;
        for (int i = 0; i < track.Times.Length; i++) if (track.Times[i] <= time) key = i;
        return track.Values![key] >= 0.5f;
    }

    [Fact]
    public void The_throw_hides_the_weapon_in_hand_at_its_release_and_shows_a_fresh_one_before_it_ends()
    {
        for (int kind = 0; kind < 3; kind++)
        {
            var clip = State(kind, "Enemy_Attack_A").Clip!;
            // Value 2 is the release, which this clip reports before mark 1. Rounding is needed
            // because a product of 23.999 means frame 24, while a plain cast would give 23.
            int release = (int)MathF.Round(clip.Events.Single(e => e.Value == 2).Time * 60f);
            int end = (int)MathF.Round(clip.Length * 60f);
            Assert.True(ShownAt(clip, 0) && ShownAt(clip, release - 1), "held until the release");
            Assert.False(ShownAt(clip, release), "gone at the release");
            Assert.True(ShownAt(clip, end), "back in hand at the end");
        }
    }

    [Fact]
    public void Every_other_body_clip_shows_the_weapon_in_hand_so_a_broken_off_throw_leaves_no_empty_hand()
    {
        foreach (var (kind, state, layer) in AllStates())
        {
            // Layer 1 must be skipped: its first state has no clip and the head hit drives head
            // bones alone, so ShownAt would find no weapon track.
            if (layer != 0 || state.Name == "Enemy_Attack_A") continue;
            var clip = state.Clip!;
            int end = (int)MathF.Round(clip.Length * 60f);
            for (int f = 0; f <= end; f += 2) Assert.True(ShownAt(clip, f), $"kind {kind}: {state.Name} hides the weapon at frame {f}");
        }
    }

    /// <summary>A copy of the template posed at a frame of a state (the animator frozen there).</summary>
    private static (SceneObject Enemy, FrameRunner Runner) Posed(int kind, string state, int frame)
    {
        var g = new TestGame();
        var (scene, runner) = (g.Scene, g.Runner);
        var template = kind switch { 0 => g.Main.m_Enemy_A!, 1 => g.Main.m_Enemy_B!, _ => g.Main.m_Enemy_C! };
        // The template is on while it is copied so that the copy starts active, then off again so
        // that it does not run beside the copy.
        template.SetActive(true);
        var copy = scene.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        template.SetActive(false);
        var enemy = copy.GetChild(0);
        // Taken out of the physics, the movement body cannot fall during the frame that applies
        // the pose.
        copy.GetChild(1).GetComponent<Platform.Physics.RigidBody2D>()!.Simulated = false;
        // Height 6 is the zero line that callers subtract to get heights above the enemy's own
        // origin.
        enemy.Transform.Position = new Vector3(0f, 6f, 0f);
        var animator = enemy.GetComponent<Animator>()!;
        var length = State(kind, state).Clip!.Length;
        // Play takes its start as a fraction of the clip: frame 15 of 60 becomes 0.25. Speed 0
        // then holds that point while RunFrame writes the pose to the bones.
        animator.Play(state, 0, AnimationClip.FrameTime(frame) / length);
        animator.Speed = 0f;
        runner.RunFrame();
        return (enemy, runner);
    }

    public static TheoryData<int> Kinds => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void At_the_release_the_weapon_leaves_from_a_hand_raised_ahead_of_the_body(int kind)
    {
        var (enemy, _) = Posed(kind, "Enemy_Attack_A", EnemyClips.AttackA_Release);
        var e = enemy.GetComponent<scrEnemy>()!;
        var from = e.m_WeaponSetFrame_A.Transform.Position;
        // Enemies face left, so ahead of the body means a smaller X.
        Assert.True(from.X < e.m_SpriteBody.Transform.Position.X - 0.3f, $"released at x {from.X}, behind the chest");
        Assert.InRange(from.Y - 6f, 1.0f, 2.4f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_death_mark_and_the_end_of_the_blow_away_find_the_body_on_the_ground(int kind)
    {
        // A standing enemy's head zone is expected 1.4 to 2.2 above the surface in
        // EnemyPlacementTests, so the limit of 0.6 used here separates lying from standing.
        foreach (var (state, frame) in new[] { ("Enemy_Death", EnemyClips.Death_Down), ("Enemy_BlowAway_A", EnemyClips.BlowAway_End) })
        {
            var (enemy, _) = Posed(kind, state, frame);
            var e = enemy.GetComponent<scrEnemy>()!;
            // Head and hips at the height of a body lying on the street, not of one standing.
            Assert.InRange(e.m_scrBody_A4.Transform.Position.Y - 6f, -0.1f, 0.6f);
            Assert.InRange(e.m_scrBody_A1.Transform.Position.Y - 6f, -0.1f, 0.6f);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_melee_blow_swings_the_weapon_down_in_front_while_the_attack_point_is_on(int kind)
    {
        // Two separate games pose the same enemy four frames before the strike and six after it,
        // from the same spot, so the hand positions compare directly.
        var (raised, _) = Posed(kind, "Enemy_Attack_B", EnemyClips.AttackB_Strike - 4);
        var (struck, _) = Posed(kind, "Enemy_Attack_B", EnemyClips.AttackB_Strike + 6);
        Vector3 Hand(SceneObject enemy) => enemy.GetComponent<scrEnemy>()!.m_WeaponSetFrame_A.Transform.Position;
        Assert.True(Hand(raised).Y > Hand(struck).Y + 0.3f, "the blow comes down");
        Assert.True(Hand(struck).X < 0f - 0.4f, "and lands in front");
    }
}
