/*
 * Checks how an Animator plays a controller's states on scene objects: cloning and destroying in
 * mid-play, state reports, refusal of bad names, events and tracks, and playback without garbage.
 * The behaviour tests build an AnimationRig, pick a state with Play, step with Run, then read
 * transforms and the lines in its MarkLog. Their clips are timed with F(n), and Run counts the
 * same frames, so expected values can be found by counting frames. The two allocation tests build
 * a GameScene and update scene.Animation by hand, warming up before they measure.
 */
using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Animation.AnimationRig;

namespace Ravelhold.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Ties a clip event to code by name: the components declared here that take it have a public
    /// method of this same name with an int parameter.
    /// </summary>
    private const string Mark = "AnimeEvent_Mark";

    /// <summary>
    /// Body goes from 0 to 20 in 20 frames, so its X reads as the frame reached in the loop. Idle
    /// has no clip, so playing it leaves Body where the last state put it.
    /// </summary>
    private static AnimatorController Walker() => new AnimatorController("walker")
        .AddState("Idle", null)
        .AddState("Walk", new AnimationClip("Walk", F(20), loop: true)
            .PositionX("Body", [0, F(20)], [0, 20])
            .AddEvent(F(10), Mark, 10));

    [Fact]
    public void A_clone_poses_its_own_children_calls_its_own_components_and_plays_independently()
    {
        var rig = new AnimationRig(Walker());
        var body = rig.Scene.CreateObject("Body", rig.Object);
        rig.Animator.Play("Walk");
        rig.Run(5); // the template is bound and mid-walk when it is copied

        var copy = rig.Scene.Instantiate(rig.Object);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyLog = copy.GetComponent<MarkLog>()!;
        var copyBody = copy.Find("Body")!;
        Assert.Same(rig.Animator.Controller, copyAnimator.Controller);
        Assert.Equal(rig.Animator.GetStateInfo(), copyAnimator.GetStateInfo()); // playback is carried over

        // Stopping the template alone shows that the two share no playback: after 5 more frames it
        // still stands at 5, while the copy reaches 5 + 5 = 10, the frame of the mark.
        rig.Animator.Play("Idle");
        rig.Run(5);

        Assert.Equal(5f, body.Transform.LocalPosition.X, 3);      // the template stopped where it was
        Assert.Equal(10f, copyBody.Transform.LocalPosition.X, 3); // the copy walked on, posing its own body
        Assert.Equal(new[] { "10:10" }, copyLog.Lines);
        Assert.Empty(rig.Log.Lines);

        // A start of 0.5 is half of the 20-frame clip, so the copy goes on from frame 10 and is at
        // 11 one frame later, while the template starts again from 0 and reaches 1.
        copyAnimator.Play("Walk", 0, 0.5f);
        rig.Animator.Play("Walk");
        rig.Run(1);
        Assert.Equal(1f, body.Transform.LocalPosition.X, 3);
        Assert.Equal(11f, copyBody.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_copy_made_by_a_mark_handler_goes_on_after_that_mark_instead_of_calling_it_again()
    {
        var clip = new AnimationClip("Split", F(10)).AddEvent(F(2), Mark, 1).AddEvent(F(4), Mark, 2);
        var rig = new AnimationRig(new AnimatorController("split").AddState("S", clip));
        MarkLog? copyLog = null;
        // Runs in the middle of mark 1's call, so the copy is made while playback stands on frame
        // 2. The guard holds it to one copy.
        rig.Log.OnMark = (log, v) =>
        {
            if (v != 1 || copyLog != null) return;
            var copy = log.Scene.Instantiate(log.SceneObject);
            copyLog = copy.GetComponent<MarkLog>()!;
            copyLog.OnMark = null;
        };

        // Six frames pass both marks. Had the copy called mark 1 again, its list would hold 2:1
        // twice.
        rig.Run(6);

        Assert.Equal(new[] { "2:1", "4:2" }, rig.Log.Lines);
        Assert.Equal(new[] { "2:1", "4:2" }, copyLog!.Lines); // its list is a copy of the original's at that moment
        Assert.Equal(2, rig.Scene.Animation.AnimatorCount);
    }

    [Fact]
    public void A_destroyed_animator_leaves_the_update_and_its_clone_keeps_going()
    {
        var rig = new AnimationRig(Walker());
        rig.Animator.Play("Walk");
        var copy = rig.Scene.Instantiate(rig.Object);
        Assert.Equal(2, rig.Scene.Animation.AnimatorCount);

        rig.Scene.Destroy(rig.Object);
        rig.Run(12);

        Assert.Equal(1, rig.Scene.Animation.AnimatorCount);
        Assert.Equal(new[] { "10:10" }, copy.GetComponent<MarkLog>()!.Lines);
    }

    [Fact]
    public void State_info_reports_the_state_and_its_normalised_time_per_layer()
    {
        var controller = new AnimatorController("info");
        controller.AddLayer("Base").AddState("Run", new AnimationClip("Run", F(10), loop: true));
        controller.AddLayer("Upper", 0f).AddState("Aim", new AnimationClip("Aim", F(20)), speed: 2f);
        var rig = new AnimationRig(controller);

        // After 15 frames Run has made 15 / 10 = 1.5 passes, and a looping state's time is not
        // wrapped back below 1. Aim at speed 2 would be at frame 30 of its 20; a state that does
        // not loop is held at 1 and counts as finished, which also turns IsPlaying false.
        rig.Run(15);

        var run = rig.Animator.GetStateInfo(0);
        var aim = rig.Animator.GetStateInfo(1);
        Assert.Equal(("Run", 1.5f, true, false), (run.StateName, MathF.Round(run.NormalizedTime, 3), run.Loop, run.IsFinished));
        Assert.Equal(("Aim", 1f, false, true), (aim.StateName, aim.NormalizedTime, aim.Loop, aim.IsFinished));
        Assert.True(rig.Animator.IsPlaying(0));
        Assert.False(rig.Animator.IsPlaying(1));
    }

    [Fact]
    public void Mistakes_in_names_and_layers_are_reported_where_they_are_made()
    {
        var rig = new AnimationRig(Walker());
        Assert.Throws<ArgumentException>(() => rig.Animator.Play("Jump"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.Play("Walk", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.SetLayerWeight(3, 1f));

        // The next state is checked when the controller is assigned, not when Hit runs out, so a
        // misspelt name shows up before anything plays.
        var broken = new AnimatorController("broken").AddState("Hit", new AnimationClip("Hit", F(5)), next: "Idel");
        var other = rig.Scene.CreateObject("Other").AddComponent<Animator>();
        var error = Assert.Throws<InvalidOperationException>(() => other.Controller = broken);
        Assert.Contains("Idel", error.Message);

        var unassigned = rig.Scene.CreateObject("Bare").AddComponent<Animator>();
        Assert.Throws<InvalidOperationException>(() => unassigned.Play("Walk"));
        rig.Run(1); // an animator without a controller is simply skipped
    }

    /// <summary>
    /// The clip lasts 0.5 seconds. NaN has its own row because it compares false with both bounds,
    /// so a plain check for below 0 or above the length would let it through. An event exactly on
    /// the end is accepted, as Shot further down has one.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0.6f)]
    [InlineData(float.NaN)]
    public void Events_outside_the_clip_are_refused_when_the_clip_is_built(float time)
    {
        var clip = new AnimationClip("Short", 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(time, Mark, 1));
    }

    [Fact]
    public void Tracks_with_mismatched_or_unordered_keys_are_refused()
    {
        var clip = new AnimationClip("Bad", 1f);
        // In turn: two times with one value, times that run backwards, and no keys at all.
        Assert.Throws<ArgumentException>(() => clip.PositionX("", [0, 1], [0]));
        Assert.Throws<ArgumentException>(() => clip.PositionX("", [0.5f, 0.2f], [0, 1]));
        Assert.Throws<ArgumentException>(() => clip.PositionX("", [], []));
    }

    /// <summary>
    /// Sums the mark values without a list or a string, so the handler itself adds nothing to the
    /// allocation count.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Marks;
        public void AnimeEvent_Mark(int value) => Marks += value;
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var scene = new GameScene();
        var sprite = MakeSprite("s");
        var controller = new AnimatorController("busy");
        controller.AddLayer("Base")
            .AddState("Loop", new AnimationClip("Loop", F(7), loop: true)
                .Position("Body", [0, F(3), F(7)], [Vector2.Zero, Vector2.One, Vector2.Zero])
                .RotationZ("Body", [0, F(7)], [0, 40])
                .Color("Body", [0, F(7)], [Rendering.Color.White, Rendering.Color.Black])
                .Sprite("Body", [0, F(2)], [sprite, null])
                .Active("Body/Flash", [0, F(3)], [true, false])
                .AddEvent(0, Mark, 1).AddEvent(F(4), Mark, 2))
            .AddState("Shot", new AnimationClip("Shot", F(3)).AddEvent(F(3), Mark, 3), next: "Loop");
        controller.AddLayer("Upper", 0.5f).AddState("Lean", new AnimationClip("Lean", F(5), loop: true).PositionY("Body", [0, F(5)], [0, 3]));
        var counters = new List<Counter>();
        var animators = new List<Animator>();
        for (int i = 0; i < 16; i++)
        {
            var obj = scene.CreateObject($"Enemy{i}");
            var body = scene.CreateObject("Body", obj);
            body.AddComponent<TestGraphic>();
            scene.CreateObject("Flash", body);
            counters.Add(obj.AddComponent<Counter>());
            var a = obj.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }

        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Every tenth frame one animator breaks into the 3-frame Shot, which leads back to
                // Loop, so state changes are measured too. With 16 animators the index goes 0, 10,
                // 4, 14, 8, 2, 12, 6 and round again; the odd ones stay in Loop.
                if (f % 10 == 0) animators[f % animators.Count].Play("Shot");
                scene.Animation.Update(F(1));
            }
        }

        Frames(60); // binds every clip once
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        // The counter covers this thread alone, and it is read before the asserts because they may
        // allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counters[0].Marks > 0);
    }

    /// <summary>
    /// Every clip of the controller is bound, and its marks' handlers looked up, at the animator's first update: a
    /// state first played long after (an enemy's first jump, the player's death) makes no garbage, still poses the
    /// objects its tracks name and calls its marks' handlers.
    /// </summary>
    [Fact]
    public void A_state_played_for_the_first_time_after_the_first_update_allocates_nothing()
    {
        var scene = new GameScene();
        var controller = new AnimatorController("rarely");
        controller.AddLayer("Base")
            .AddState("Idle", new AnimationClip("Idle", F(10), loop: true).PositionX("Body", [0, F(10)], [0, 1]))
            .AddState("Leap", new AnimationClip("Leap", F(6)).PositionY("Body/Arm", [0, F(6)], [0, 6]).RotationZ("Body", [0, F(6)], [0, 30]))
            .AddState("Fall", new AnimationClip("Fall", F(6)).PositionY("Body/Leg", [0, F(6)], [0, -6]).AddEvent(F(3), nameof(FallLogBase.AnimeEvent_FirstFall), 4));

        (Animator, SceneObject, SceneObject, SceneObject, FallLogBase) Make<T>(string name) where T : FallLogBase, new()
        {
            var obj = scene.CreateObject(name);
            var body = scene.CreateObject("Body", obj);
            var arm = scene.CreateObject("Arm", body);
            var leg = scene.CreateObject("Leg", body);
            var log = obj.AddComponent<T>();
            var animator = obj.AddComponent<Animator>();
            animator.Controller = controller;
            return (animator, body, arm, leg, log);
        }
        void Play(Animator a)
        {
            a.Play("Leap");
            for (int f = 0; f < 6; f++) scene.Animation.Update(F(1));
            a.Play("Fall");
            for (int f = 0; f < 6; f++) scene.Animation.Update(F(1));
        }

        // A first object runs the code paths once, so that what is measured is not the runtime's first compiling.
        var (warm, _, _, _, _) = Make<FallLogWarm>("Warm");
        scene.Animation.Update(F(1));
        Play(warm);
        // The measured object's handler type is new: its lookup has not been made before.
        var (animator, body, arm, leg, log) = Make<FallLog>("Enemy");
        scene.Animation.Update(F(1));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(animator);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Leap took Arm to 6 and Body to 30 degrees, and both stay there because Fall has no track
        // for them. Fall took Leg to -6 and called its mark once, adding 4.
        Assert.Equal(6f, arm.Transform.LocalPosition.Y, 3);
        Assert.Equal(-6f, leg.Transform.LocalPosition.Y, 3);
        Assert.Equal(30f, body.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(4, log.Falls);
    }

    /// <summary>
    /// Both concrete types inherit the handler, so the lookup has to find a public method declared
    /// on a base class.
    /// </summary>
    private abstract class FallLogBase : Component
    {
        public int Falls;
        public void AnimeEvent_FirstFall(int value) => Falls += value;
    }

    /// <summary>
    /// Kept apart from FallLog so that the warm-up leaves that type's lookup still to be made.
    /// </summary>
    private sealed class FallLogWarm : FallLogBase;

    /// <summary>A handler type no other test uses, so its lookup is first made here.</summary>
    private sealed class FallLog : FallLogBase;
}
