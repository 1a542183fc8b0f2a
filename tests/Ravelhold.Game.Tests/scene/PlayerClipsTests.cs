using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The player's clips: the marks they report, what they show, where they go next, and the pace they set.</summary>
public class PlayerClipsTests : IDisposable
{
    private string? _dir;

    public void Dispose()
    {
        if (_dir != null) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Built once for the class and only read by the tests, so a test that altered a state or its
    /// clip would change what the others see.
    /// </summary>
    private static readonly AnimatorController Controller = PlayerClips.Controller();

    /// <summary>
    /// Looks only in layer 0. The index is checked before use, so a misspelt or removed state fails
    /// with its name instead of an indexing error.
    /// </summary>
    private static AnimatorState State(string name)
    {
        var layer = Controller.Layers[0];
        int i = layer.StateIndex(name);
        Assert.True(i >= 0, $"the player has no state '{name}'");
        return layer.States[i];
    }

    /// <summary>
    /// Keeps the clip's own event order, which the order test relies on. A state without a clip
    /// cannot be passed here, because the clip is dereferenced unchecked.
    /// </summary>
    private static (string Method, int Value)[] Marks(string state) =>
        State(state).Clip!.Events.Select(e => (e.MethodName, e.Value)).ToArray();

    /// <summary>Every state the game plays, with the marks its clip must report in order (a "101*" entry: one or more 101s).</summary>
    public static TheoryData<string, string[]> Expected
    {
        get
        {
            // Each expected entry is the handler's name, a space and the mark's value, exactly as
            // the test formats the actual marks. An empty list demands that the clip reports
            // nothing, so a stray mark on an idle fails too.
            var data = new TheoryData<string, string[]>();
            foreach (var l in "ABCDE") data.Add($"Player_Default_{l}", []);
            data.Add("Player_GunFire_A", ["AnimeEvent_GunFire_A 1"]);
            data.Add("Player_GunFire_A_Last", ["AnimeEvent_GunFire_A 1"]);
            data.Add("Player_GunFire_B", ["AnimeEvent_GunFire_B 1"]);
            data.Add("Player_GunFire_C", ["AnimeEvent_GunFire_C 9", "AnimeEvent_GunFire_C 1"]);
            data.Add("Player_GunFire_D", ["AnimeEvent_GunFire_D 1"]);
            data.Add("Player_GunFire_E", ["AnimeEvent_GunFire_E 1"]);
            data.Add("Player_GunReload_A", ["AnimeEvent_GunReload_A 9", "AnimeEvent_GunReload_A 100", "AnimeEvent_GunReload_A 1"]);
            data.Add("Player_GunReload_B", ["AnimeEvent_GunReload_B 9", "AnimeEvent_GunReload_B 100", "AnimeEvent_GunReload_B 1"]);
            data.Add("Player_GunReload_C", ["AnimeEvent_GunReload_C 101*", "AnimeEvent_GunReload_C 100", "AnimeEvent_GunReload_C 1"]);
            data.Add("Player_GunReload_D", ["AnimeEvent_GunReload_D 9", "AnimeEvent_GunReload_D 101*", "AnimeEvent_GunReload_D 100", "AnimeEvent_GunReload_D 1"]);
            data.Add("Player_GunReload_E", ["AnimeEvent_GunReload_E 9", "AnimeEvent_GunReload_E 100", "AnimeEvent_GunReload_E 101*", "AnimeEvent_GunReload_E 1"]);
            foreach (var l in "ABCDE") data.Add($"Player_Hit_{l}", ["AnimeEvent_Hit 1"]);
            data.Add("Player_Death", ["AnimeEvent_Death 1"]);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_state_reports_the_marks_its_rules_act_on_in_a_natural_order(string state, string[] expected)
    {
        // Method and value are joined into one string, so a right value sent to the wrong gun's
        // handler does not match.
        var actual = Marks(state).Select(m => $"{m.Method} {m.Value}").ToList();
        // Collapse runs of 101 into one "101*" so the shotgun's shells and the extra marks compare as one step.
        var collapsed = new List<string>();
        foreach (var m in actual)
        {
            // A single 101 also becomes "101*", so the expected lists need not know how many there
            // are.
            string step = m.EndsWith(" 101", StringComparison.Ordinal) ? m + "*" : m;
            // Drops a step only when it equals the one before it and ends in a star. Marks 9, 101,
            // 101, 100, 1 become 9, 101*, 100, 1, whereas two 1s in a row both stay and fail the
            // comparison. Runs of 101 split by another mark stay separate as well.
            if (collapsed.Count == 0 || collapsed[^1] != step || !step.EndsWith('*')) collapsed.Add(step);
        }
        // Compares whole sequences, so a missing, extra or swapped mark fails.
        Assert.Equal(expected, collapsed);
    }

    [Fact]
    public void The_shotgun_pushes_in_one_shell_for_each_it_holds()
    {
        // The collapsed comparison accepts any number of 101s from one up, so the exact count for
        // gun C is pinned here.
        Assert.Equal(6, Marks("Player_GunReload_C").Count(m => m.Value == 101));
    }

    [Fact]
    public void Every_mark_comes_before_its_clips_end_and_calls_a_handler_the_player_has()
    {
        // Walks the controller itself rather than the expected table, so a state added later is
        // covered without being listed.
        foreach (var state in Controller.Layers[0].States)
        {
            // A state may have no clip and then has no marks to check.
            if (state.Clip == null) continue;
            foreach (var e in state.Clip.Events)
            {
                // Times are in seconds, 60 frames to each. The mark must lie more than half a
                // frame before the end: in a 30-frame clip one at frame 29 passes and one at 29.5
                // does not.
                Assert.True(e.Time < state.Clip.Length - 0.5f / 60f, $"{state.Name}: {e.MethodName} at {e.Time * 60f:F1} of {state.Clip.Length * 60f:F1} frames");
                // The lookup finds public methods taking a single int. Renaming a handler, making
                // it private or changing its parameter fails here.
                Assert.NotNull(typeof(scrPlayer).GetMethod(e.MethodName, [typeof(int)]));
            }
        }
        // The damage view has a controller of its own, and its mark is handled by scrPlayerDamage
        // rather than scrPlayer.
        var damage = PlayerClips.DamageController().Layers[0];
        var view = damage.States[damage.StateIndex("Damage_View")].Clip!;
        var mark = Assert.Single(view.Events);
        Assert.Equal(("AnimeEvent_Damage_View", 1), (mark.MethodName, mark.Value));
        Assert.True(mark.Time < view.Length);
        Assert.NotNull(typeof(scrPlayerDamage).GetMethod(mark.MethodName, [typeof(int)]));
    }

    public static TheoryData<string, string?> FollowUps
    {
        get
        {
            // The second value is the name of the state that must follow, or null where the clip
            // has no successor.
            var data = new TheoryData<string, string?>();
            foreach (var l in "ABCDE")
            {
                data.Add($"Player_GunFire_{l}", $"Player_Default_{l}");
                data.Add($"Player_GunReload_{l}", $"Player_Default_{l}");
                data.Add($"Player_Hit_{l}", $"Player_Default_{l}");
            }
            // The last round locks the slide back until the reload.
            data.Add("Player_GunFire_A_Last", PlayerClips.DefaultAEmpty);
            // With no next state and no loop, the fall stays on its last pose.
            data.Add("Player_Death", null);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(FollowUps))]
    public void Actions_go_back_to_their_guns_idle_and_the_fall_holds(string state, string? next)
    {
        // Both halves matter: the state must not loop, and its successor must be the idle of the
        // same gun, so a wrong letter fails.
        var s = State(state);
        Assert.False(s.Loop);
        Assert.Equal(next, s.NextName);
    }

    [Fact]
    public void The_idles_breathe_in_a_loop_and_gun_As_idle_comes_first()
    {
        Assert.Equal("Player_Default_A", Controller.Layers[0].States[0].Name);
        foreach (var l in "ABCDE")
        {
            var s = State($"Player_Default_{l}");
            Assert.True(s.Loop);
            Assert.True(s.Clip!.Length >= 1f, "a slow breath");
        }
    }

    // ---- on the built scene ----

    private static (GameScene Scene, FrameRunner Runner, scrMain Main, Animator Animator) Scene()
    {
        var game = new TestGame().OneFrameIn();
        return (game.Scene, game.Runner, game.Main, game.Main.m_Player.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Gives one flag per gun in slot order, read from each gun object's own active flag.
    /// </summary>
    private static bool[] GunsShown(scrMain main) =>
        Enumerable.Range(0, 5).Select(s => main.m_Player.Find(PlayerPuppet.Gun(s))!.ActiveSelf).ToArray();

    public static TheoryData<string, int> GunStates
    {
        get
        {
            var data = new TheoryData<string, int>();
            // The slot number gives both the letter in the state's name and the index expected to
            // be shown, so the two cannot drift apart.
            for (int s = 0; s < 5; s++)
            {
                char l = GunSlots.Letter(s);
                data.Add($"Player_Default_{l}", s);
                data.Add($"Player_GunFire_{l}", s);
                data.Add($"Player_GunReload_{l}", s);
                data.Add($"Player_Hit_{l}", s);
            }
            data.Add("Player_GunFire_A_Last", 0);
            data.Add(PlayerClips.DefaultAEmpty, 0);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(GunStates))]
    public void A_guns_states_show_that_gun_alone(string state, int slot)
    {
        // The offset wraps round five slots: slot 3 starts from 0 and slot 4 from 1, so the
        // starting gun is never the one under test.
        var (_, runner, main, animator) = Scene();
        // Start from another gun in hand, so a clip that forgot to switch would show it.
        animator.Play(PlayerClips.Default((slot + 2) % 5));
        runner.RunFrame();
        animator.Play(state);
        runner.RunFrame();
        runner.RunFrame();
        // Comparing all five flags catches a second gun left visible as well as the right one
        // missing.
        Assert.Equal(Enumerable.Range(0, 5).Select(s => s == slot).ToArray(), GunsShown(main));
    }

    [Fact]
    public void The_fall_keeps_the_gun_that_was_in_hand()
    {
        // C is slot 2, hence the third flag. The idle gets a frame of its own first, so that its
        // gun is in hand before the fall begins.
        var (_, runner, main, animator) = Scene();
        animator.Play("Player_Default_C");
        runner.RunFrame();
        animator.Play("Player_Death");
        for (int i = 0; i < 70; i++) runner.RunFrame();
        Assert.Equal([false, false, true, false, false], GunsShown(main));
        // Down on the street: the head is low and the body lies on the ground, not under it.
        var head = main.m_Player.Find(PlayerPuppet.Head)!.Transform.Position;
        Assert.InRange(head.Y, SceneLayout.LowerFloorY, SceneLayout.LowerFloorY + 0.8f);
    }

    [Theory]
    [InlineData(0, "Player_GunReload_A", PlayerClips.ReloadA_Drop, PlayerClips.ReloadA_Frames)]
    [InlineData(1, "Player_GunReload_B", PlayerClips.ReloadB_Drop, PlayerClips.ReloadB_Frames)]
    [InlineData(4, "Player_GunReload_E", PlayerClips.ReloadE_Drop, PlayerClips.ReloadE_Frames)]
    public void A_reload_takes_the_magazine_out_of_the_gun_when_it_drops_and_brings_a_full_one_back(int slot, string state, int drop, int frames)
    {
        var (_, runner, main, animator) = Scene();
        // The magazine is hidden through its renderer's enabled flag, so that is what gets
        // recorded, not the object's active state.
        var part = main.m_Player.Find(PlayerPuppet.Magazine(slot))!.GetComponent<SpriteRenderer>()!;
        animator.Play(state);
        var shown = new List<bool>();
        // Entry i is recorded after frame i + 1. With a drop mark at 10, shown[9] is the tenth
        // frame, still in the gun, and shown[10] the eleventh, gone. The loop runs the full
        // length, so the last entry is the reload's end.
        for (int f = 1; f <= frames; f++)
        {
            runner.RunFrame();
            shown.Add(part.Enabled);
        }
        // The update of frame k reaches clip frame k + 1: shown up to the mark, gone the frame the dropped one appears.
        Assert.True(shown[drop - 1], "still in the gun when the drop mark fires");
        Assert.False(shown[drop], "gone when the dropped magazine takes its place");
        Assert.True(shown[^1], "a full magazine in the gun at the end");
    }

    [Fact]
    public void The_last_round_locks_the_pistols_slide_back_until_the_reload_lets_it_go()
    {
        var (_, runner, main, animator) = Scene();
        // The local position is measured against the slide's parent, so aim and body lean do not
        // disturb it. Zero is closed and negative x is back.
        var slide = main.m_Player.Find(PlayerPuppet.Slide)!.Transform;
        animator.Play("Player_GunFire_A");
        // An ordinary shot must leave the slide closed again, which shows that the lock comes from
        // the last round alone.
        for (int i = 0; i < 40; i++) runner.RunFrame();
        Assert.Equal(0f, slide.LocalPosition.X, 3);
        animator.Play("Player_GunFire_A_Last");
        for (int i = 0; i < 40; i++) runner.RunFrame();
        // The 40 frames have to outlast the firing clip, since the animator must already have
        // moved on to the empty idle.
        Assert.Equal(PlayerClips.DefaultAEmpty, animator.CurrentStateName());
        Assert.True(slide.LocalPosition.X < -0.05f, "locked back");
        animator.Play("Player_GunReload_A");
        // Runs five frames past the reload, so the slide must also stay closed in what follows it.
        for (int i = 0; i < PlayerClips.ReloadA_Frames + 5; i++) runner.RunFrame();
        Assert.Equal(0f, slide.LocalPosition.X, 3);
    }

    public static TheoryData<string, int, bool> HeldStates
    {
        get
        {
            // The flag says whether the support hand must stay on the gun throughout. It is false
            // for the reloads only.
            var data = new TheoryData<string, int, bool>();
            for (int s = 0; s < 5; s++)
            {
                char l = GunSlots.Letter(s);
                data.Add($"Player_Default_{l}", s, true);
                data.Add($"Player_GunFire_{l}", s, true);
                data.Add($"Player_Hit_{l}", s, true);
                data.Add($"Player_GunReload_{l}", s, false);
            }
            return data;
        }
    }

    /// <summary>
    /// The arms are solved onto the gun at every frame: the grip hand never lets go, and the support hand holds its
    /// place on the gun except while a reload sends it to the pouch or the magazine well.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldStates))]
    public void The_hands_stay_on_the_gun_at_every_frame(string state, int slot, bool supportHolds)
    {
        var (_, runner, main, animator) = Scene();
        // Aimed up a little, so the check covers a turned frame.
        foreach (var f in new[] { main.m_PlayerRotationFrame_A, main.m_PlayerRotationFrame_B, main.m_PlayerRotationFrame_C, main.m_PlayerRotationFrame_D })
            f.Transform.Rotate(0f, 0f, 14f);
        var layout = PlayerPuppet.Guns[slot];
        // The grip and support places are given in the gun's own space and turned into world
        // points each frame, so they follow the aim and the recoil.
        var gun = main.m_Player.Find(PlayerPuppet.Gun(slot))!.Transform;
        var near = main.m_Player.Find(PlayerPuppet.NearHand)!.Transform;
        var far = main.m_Player.Find(PlayerPuppet.FarHand)!.Transform;
        animator.Play(state);
        // Rounded because seconds times 60 may fall just short of a whole number. The loop below
        // stops one short: a 30-frame clip is checked for 29 frames, while the state is still
        // playing.
        int frames = (int)MathF.Round(State(state).Clip!.Length * 60f);
        for (int f = 1; f < frames; f++)
        {
            runner.RunFrame();
            float grip = Vector3.Distance(near.Position, gun.TransformPoint(new Vector3(layout.Grip, 0f)));
            Assert.True(grip < 0.03f, $"{state} frame {f}: the grip hand is {grip:F3} off the grip");
            // Reloads leave here, after the grip has been checked, so the near hand is held to its
            // place in them too.
            if (!supportHolds) continue;
            float support = Vector3.Distance(far.Position, gun.TransformPoint(new Vector3(layout.Support, 0f)));
            Assert.True(support < 0.06f, $"{state} frame {f}: the support hand is {support:F3} off the gun");
        }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 14f)]
    [InlineData(2, -12f)]
    [InlineData(3, 25f)]
    [InlineData(4, 30f)]
    public void The_gun_points_at_the_aims_own_angle_whatever_the_body_leans(int slot, float aim)
    {
        // The touch operation turns the frames by the aim's angle; the torso they hang on leans into each gun.
        // The gun, its aim line and its bullets follow the aim itself, so the line leaves the gun at the angle the
        // icon makes with the wedge's pivot.
        var (_, runner, main, animator) = Scene();
        // All four frames get the same turn, added to whatever rotation they already have.
        foreach (var f in new[] { main.m_PlayerRotationFrame_A, main.m_PlayerRotationFrame_B, main.m_PlayerRotationFrame_C, main.m_PlayerRotationFrame_D })
            f.Transform.Rotate(0f, 0f, aim);
        animator.Play(PlayerClips.Default(slot));
        runner.RunFrame();
        var gun = main.m_Player.Find(PlayerPuppet.Gun(slot))!.Transform;
        var ray = main.m_Player.GetComponent<scrPlayer>()!.m_GunRay.Transform;
        // Gives degrees from -180 to 180, measured from the x axis, so a downward aim such as -12
        // compares directly.
        float Angle(Vector3 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        Assert.True(MathF.Abs(Angle(gun.Right) - aim) < 0.7f, $"the gun points {Angle(gun.Right):F2}°, the aim is {aim}°");
        // The aim line is held to the gun's actual angle, to two decimals, not to the requested
        // aim, which the gun may miss by up to 0.7 degrees.
        Assert.Equal(Angle(gun.Right), Angle(ray.Right), 2);
    }

    // ---- the pace of the guns, on the whole game ----

    /// <summary>A finger held on the fire button from a frame on, and taps on the reload button at given frames.</summary>
    private sealed class Fingers : IInputSource
    {
        public Vector2 Fire, Reload;
        /// <summary>
        /// The defaults lie beyond any frame a test reaches, so no finger is down until a test sets
        /// a start.
        /// </summary>
        public int FireFrom = int.MaxValue, FireUntil = int.MaxValue;
        public readonly HashSet<int> ReloadTaps = new();

        public void Sample(int frame, InputFrame into)
        {
            // The end frame is excluded: from 11 until 12 gives one touch, in its Began phase, at
            // frame 11. Later frames of a longer hold are Stationary.
            if (frame >= FireFrom && frame < FireUntil)
                into.Touches.Add(new Touch(1, Fire, frame == FireFrom ? TouchPhase.Began : TouchPhase.Stationary));
            if (ReloadTaps.Contains(frame)) into.Touches.Add(new Touch(2, Reload, TouchPhase.Began));
        }
    }

    /// <summary>The whole game with every gun owned, in play on stage 1, the fingers put on the fire and reload buttons.</summary>
    private TestGame Playing(Fingers fingers)
    {
        _dir ??= Directory.CreateTempSubdirectory("ravelhold-pace-").FullName;
        var game = new TestGame(dataDirectory: _dir, weaponData: "1,0,0,0,0", input: fingers);
        game.StartPlaying();
        var camera = game.Main.m_MainCamera;
        var fire = camera.WorldToScreen(game.Main.m_FireButton.Transform.Position);
        var reload = camera.WorldToScreen(game.Main.m_ReloadButton.Transform.Position);
        fingers.Fire = new Vector2(fire.X, fire.Y);
        fingers.Reload = new Vector2(reload.X, reload.Y);
        return game;
    }

    /// <summary>
    /// The count rises with shots and returns to zero on a reload, which is how the tests see both.
    /// Any slot outside 0 to 3 reads gun E.
    /// </summary>
    private static int Shots(scrPlayer p, int slot) => slot switch
    {
        0 => p.m_PlayerInfo.Bullet_A_Count,
        1 => p.m_PlayerInfo.Bullet_B_Count,
        2 => p.m_PlayerInfo.Bullet_C_Count,
        3 => p.m_PlayerInfo.Bullet_D_Count,
        _ => p.m_PlayerInfo.Bullet_E_Count,
    };

    /// <summary>
    /// Held fire shoots once every (mark 1 + 1) frames: the mark ends the fire phase in the animation update, the
    /// player re-enables firing in its next frame hook, and the touch operation fires in the frame after.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Held_fire_shoots_at_the_pace_its_clip_sets(int slot)
    {
        var fingers = new Fingers();
        var run = Playing(fingers);
        run.Main.btnWeaponIconClick(slot);
        run.Tick();
        fingers.FireFrom = run.Frame + 1;
        var shotFrames = new List<int>();
        int last = 0;
        for (int i = 0; i < 200 && shotFrames.Count < 5; i++)
        {
            run.Tick();
            int shots = Shots(run.Player, slot);
            if (shots != last) shotFrames.Add(run.Frame);
            last = shots;
        }
        Assert.Equal(5, shotFrames.Count);
        int period = PlayerClips.FireEnd[slot] + 1;
        for (int i = 1; i < shotFrames.Count; i++) Assert.Equal(period, shotFrames[i] - shotFrames[i - 1]);
    }

    [Fact]
    public void The_faster_automatic_outpaces_the_rifle_which_outpaces_the_handguns_and_the_pump()
    {
        // A shorter period means a faster gun. The four checks chain into E, B, A, D, C from
        // fastest to slowest.
        int[] periods = PlayerClips.FireEnd.Select(e => e + 1).ToArray();   // A B C D E
        Assert.True(periods[4] < periods[1], "E fires faster than B");
        Assert.True(periods[1] < periods[0], "B is an automatic, A a semi-automatic");
        Assert.True(periods[0] < periods[3], "the heavy revolver is slower than the pistol");
        Assert.True(periods[3] < periods[2], "the pump shotgun is the slowest");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_reload_takes_one_to_two_seconds_and_refills_the_gun(int slot)
    {
        var fingers = new Fingers();
        var run = Playing(fingers);
        run.Main.btnWeaponIconClick(slot);
        run.Tick();
        // One shot, then a tap on reload.
        fingers.FireFrom = run.Frame + 1;
        fingers.FireUntil = run.Frame + 2;
        run.Tick(60);
        Assert.Equal(1, Shots(run.Player, slot));
        int tap = run.Frame + 1;
        fingers.ReloadTaps.Add(tap);
        int done = -1;
        for (int i = 0; i < 200 && done < 0; i++)
        {
            run.Tick();
            if (run.Frame > tap && !run.Player.m_StatusInfo.IsExcReload && Shots(run.Player, slot) == 0) done = run.Frame;
        }
        Assert.True(done > 0, "the reload completes");
        Assert.InRange(done - tap, 60, 120);
        // The reload ends in the frame after its mark 1: End frames after the press.
        Assert.Equal(PlayerClips.ReloadEnd[slot], done - tap);
    }
}
