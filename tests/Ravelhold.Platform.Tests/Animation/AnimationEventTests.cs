/*
 * Checks when clip events, called marks here, fire as an animator advances, loops, changes state,
 * pauses or is driven from inside a handler. Clips are built with F, which turns frame numbers
 * into seconds, so at normal speed a mark at F(5) is due in frame 5. Run steps the scene, the
 * animator calls the handler by its name, and MarkLog stores "frame:value" lines. Comparing that
 * list proves both the frame and the firing order. Speeds, handlers and Play calls that must
 * affect a frame are set before the Run that reaches it.
 */
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Animation.AnimationRig;

namespace Ravelhold.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Handlers are looked up by this string, so it must equal the method name in MarkLog and
    /// NoArgHandler. The compiler does not link them: after a rename of the handler the marks would
    /// simply go unlogged.
    /// </summary>
    private const string Mark = "AnimeEvent_Mark";

    /// <summary>
    /// The lone state needs no Play call to start, because a controller begins in its first state.
    /// Tests that restart it refer to it as "S".
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip, float speed = 1f) =>
        new AnimatorController("test").AddState("S", clip, speed);

    [Fact]
    public void Every_mark_fires_once_on_its_own_frame_and_a_mark_at_time_zero_fires_in_the_first_update()
    {
        // A mark on every frame 0..60 of a one-second clip: float rounding of the frame times must not move any.
        var clip = new AnimationClip("Marks", F(60));
        // The value equals the frame number, so a mark that drifts by one frame shows up as an
        // unequal pair such as "8:7".
        for (int f = 0; f <= 60; f++) clip.AddEvent(F(f), Mark, f);
        var rig = new AnimationRig(OneState(clip));

        // Ten frames more than the clip lasts, to show that the finished state neither repeats its
        // last mark nor runs past normalised time 1.
        rig.Run(70);

        var expected = new List<string> { "1:0" };
        for (int f = 1; f <= 60; f++) expected.Add($"{f}:{f}");
        Assert.Equal(expected, rig.Log.Lines);
        var info = rig.Animator.GetStateInfo();
        Assert.True(info.IsFinished);
        Assert.Equal(1f, info.NormalizedTime, 4);
        Assert.False(rig.Animator.IsPlaying());
    }

    [Fact]
    public void A_loop_fires_the_marks_near_its_end_and_near_its_start_at_every_wrap()
    {
        // The marks at 0 and F(10) fall on the same instant of the loop. Frame 10 must log the end
        // mark first and then the start mark of the next cycle: "10:10", "10:0".
        var clip = new AnimationClip("Loop", F(10), loop: true)
            .AddEvent(0, Mark, 0).AddEvent(F(5), Mark, 5).AddEvent(F(9), Mark, 9).AddEvent(F(10), Mark, 10);
        var rig = new AnimationRig(OneState(clip));

        rig.Run(25);

        Assert.Equal(new[] { "1:0", "5:5", "9:9", "10:10", "10:0", "15:5", "19:9", "20:10", "20:0", "25:5" }, rig.Log.Lines);
        // Normalised time counts completed loops and does not wrap: 25 frames of a 10-frame clip
        // give 2.5, not 0.5.
        Assert.Equal(2.5f, rig.Animator.GetStateInfo().NormalizedTime, 3);
    }

    /// <summary>
    /// Either speed factor alone must give a step of 25 clip frames per update, so both rows share
    /// one expected log.
    /// </summary>
    [Theory]
    [InlineData(1f, 25f)]  // animator speed
    [InlineData(25f, 1f)]  // state speed
    public void A_long_frame_fires_every_mark_it_spans_in_order_across_several_wraps(float animatorSpeed, float stateSpeed)
    {
        var clip = new AnimationClip("Loop", F(10), loop: true)
            .AddEvent(0, Mark, 0).AddEvent(F(5), Mark, 5).AddEvent(F(9), Mark, 9);
        var rig = new AnimationRig(OneState(clip, stateSpeed));
        rig.Animator.Speed = animatorSpeed;

        rig.Run(1); // covers clip time [0, 25 frames]
        // Two full cycles of 0, 5, 9 and then half a cycle: the step stops at clip frame 5 of the
        // third, so its mark 9 is left for the next update.
        Assert.Equal(new[] { "1:0", "1:5", "1:9", "1:0", "1:5", "1:9", "1:0", "1:5" }, rig.Log.Lines);

        // The same marks, in the same order, as playing fifty frames at normal speed.
        rig.Run(1);
        var slow = new AnimationRig(OneState(clip));
        slow.Run(50);
        Assert.Equal(Values(slow.Log.Lines), Values(rig.Log.Lines));
    }

    /// <summary>
    /// Drops the frame prefix, since the fast rig logs its marks in frames 1 and 2 while the slow
    /// one spreads them over fifty.
    /// </summary>
    private static List<string> Values(List<string> lines) => lines.ConvertAll(l => l[(l.IndexOf(':') + 1)..]);

    [Fact]
    public void A_clip_end_moves_to_the_next_state_carrying_the_leftover_time()
    {
        // The first clip ends half-way through frame 11; the follow-up's start mark fires in that frame and
        // its mark at 1.25 frames falls in frame 12 only because the half frame was carried over.
        var first = new AnimationClip("First", F(10.5f)).AddEvent(F(10.5f), Mark, 1);
        // Second stands at 0.5 frames after frame 11 and at 1.5 after frame 12, which passes 1.25.
        // Had it started from 0 without the leftover, it would reach only 1 in frame 12 and the
        // mark would slip to frame 13.
        var second = new AnimationClip("Second", F(20)).AddEvent(0, Mark, 100).AddEvent(F(1.25f), Mark, 101);
        var controller = new AnimatorController("chain")
            .AddState("First", first, next: "Second")
            .AddState("Second", second);
        var rig = new AnimationRig(controller);

        rig.Run(10);
        Assert.True(rig.Animator.IsInState("First"));
        Assert.Empty(rig.Log.Lines);

        rig.Run(1);
        Assert.Equal(new[] { "11:1", "11:100" }, rig.Log.Lines);
        Assert.True(rig.Animator.IsInState("Second"));
        Assert.Equal(F(0.5f), rig.Animator.GetStateInfo().Time, 4);

        rig.Run(1);
        Assert.Equal(new[] { "11:1", "11:100", "12:101" }, rig.Log.Lines);
    }

    [Fact]
    public void Playing_a_state_again_from_the_start_fires_its_marks_again_also_after_it_ended()
    {
        var clip = new AnimationClip("Once", F(6)).AddEvent(0, Mark, 0).AddEvent(F(5), Mark, 5);
        var rig = new AnimationRig(OneState(clip));

        rig.Run(3);
        // Clip time was 3 frames, so mark 5 has not fired yet. After the restart frame 4 ends at
        // clip time 1, which puts mark 5 in frame 8 and the end in frame 9.
        rig.Animator.Play("S"); // restart mid-way, before frame 4
        rig.Run(9);             // to frame 12: ends at frame 9 and holds
        // The state is finished and holding here, yet Play rewinds it in the same way: frame 13
        // fires the start mark and frame 17 mark 5.
        rig.Animator.Play("S");
        rig.Run(6);

        Assert.Equal(new[] { "1:0", "4:0", "8:5", "13:0", "17:5" }, rig.Log.Lines);
    }

    [Fact]
    public void Playing_from_a_normalised_time_starts_there_including_a_mark_exactly_at_it()
    {
        var clip = new AnimationClip("Half", F(10)).AddEvent(F(2), Mark, 2).AddEvent(F(5), Mark, 5).AddEvent(F(7), Mark, 7);
        var rig = new AnimationRig(OneState(clip));
        // Half of 10 frames is clip frame 5. The first update covers 5 to 6 with its start
        // included, so mark 5 fires; mark 2 lies before the start and is skipped.
        rig.Animator.Play("S", 0, 0.5f);

        rig.Run(3);

        Assert.Equal(new[] { "1:5", "2:7" }, rig.Log.Lines);
    }

    [Fact]
    public void A_handler_that_plays_another_state_stops_the_old_states_marks_and_the_new_state_starts_next_frame()
    {
        // Marks 1 and 2 share one time on purpose: the switch made by mark 1 must stop even a mark
        // due at the same instant, not just the later mark 3.
        var a = new AnimationClip("A", F(20))
            .AddEvent(F(2), Mark, 1).AddEvent(F(2), Mark, 2).AddEvent(F(3), Mark, 3);
        var b = new AnimationClip("B", F(20)).AddEvent(0, Mark, 50).AddEvent(F(4), Mark, 51).AddEvent(F(5), Mark, 52);
        var controller = new AnimatorController("reenter").AddState("A", a).AddState("B", b);
        var rig = new AnimationRig(controller);
        rig.Animator.Speed = 4; // frame 1 spans all three of A's marks
        rig.Log.OnMark = (log, v) => { if (v == 1) log.GetComponent<Animator>()!.Play("B"); };

        rig.Run(1);
        Assert.Equal(new[] { "1:1" }, rig.Log.Lines);
        Assert.True(rig.Animator.IsInState("B"));
        // B does not receive the rest of frame 1's step. It stands at 0, so frame 2 covers clip
        // frames 0 to 4 (marks 50 and 51) and frame 3 covers 4 to 8 (mark 52).
        Assert.Equal(0f, rig.Animator.GetStateInfo().Time);

        rig.Run(2);
        Assert.Equal(new[] { "1:1", "2:50", "2:51", "3:52" }, rig.Log.Lines);
    }

    [Fact]
    public void A_handler_that_restarts_its_own_state_at_the_end_gives_one_clean_cycle_per_play()
    {
        var clip = new AnimationClip("Shot", F(4)).AddEvent(0, Mark, 0).AddEvent(F(4), Mark, 1);
        var rig = new AnimationRig(OneState(clip));
        // Play is called while the clip is ending, so the restart must win over holding the last
        // pose. Each cycle then takes four frames: the end mark in frame 4, the new start mark in
        // frame 5, the next end in frame 8.
        rig.Log.OnMark = (log, v) => { if (v == 1) log.GetComponent<Animator>()!.Play("S"); };

        rig.Run(10);

        Assert.Equal(new[] { "1:0", "4:1", "5:0", "8:1", "9:0" }, rig.Log.Lines);
    }

    /// <summary>
    /// Has the right method name but no parameter, so a call here shows that a handler may leave
    /// out the mark's value.
    /// </summary>
    public sealed class NoArgHandler : Component
    {
        public int Calls;
        public void AnimeEvent_Mark() => Calls++;
    }

    /// <summary>
    /// Answers to a different event name and sums the values it gets, so a total of 3 proves one
    /// call with the value 3 and none from Mark.
    /// </summary>
    public sealed class Bystander : Component
    {
        public int Calls;
        public void AnimeEvent_Other(int v) => Calls += v;
    }

    [Fact]
    public void Marks_reach_every_component_of_the_animated_object_that_has_the_method_and_nothing_else()
    {
        // No component has AnimeEvent_Missing. It sits between two events that do have receivers,
        // so the later one also proves that an unanswered event does not stop the clip.
        var clip = new AnimationClip("Mixed", F(10))
            .AddEvent(F(1), Mark, 7).AddEvent(F(2), "AnimeEvent_Missing", 1).AddEvent(F(3), "AnimeEvent_Other", 3);
        var rig = new AnimationRig(OneState(clip));
        var noArg = rig.Object.AddComponent<NoArgHandler>();
        var bystander = rig.Object.AddComponent<Bystander>();
        var second = rig.Object.AddComponent<MarkLog>();
        var childLog = rig.Scene.CreateObject("Child", rig.Object).AddComponent<MarkLog>();

        rig.Run(5);

        Assert.Equal(new[] { "1:7" }, rig.Log.Lines);
        Assert.Equal(new[] { "1:7" }, second.Lines);
        Assert.Equal(1, noArg.Calls);
        Assert.Equal(3, bystander.Calls);
        Assert.Empty(childLog.Lines); // only the animator's own object is called
    }

    [Fact]
    public void Layers_above_zero_fire_their_marks_at_any_weight()
    {
        var controller = new AnimatorController("layers");
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", F(30)).AddEvent(F(2), Mark, 1));
        // Weight 0 means this layer adds nothing to the pose, but its events must fire all the
        // same. In frame 2 both layers have a mark due, and the base layer's comes first.
        controller.AddLayer("Upper", defaultWeight: 0f)
            .AddState("Empty", null)
            .AddState("Flinch", new AnimationClip("Flinch", F(30)).AddEvent(0, Mark, 10).AddEvent(F(2), Mark, 11));
        var rig = new AnimationRig(controller);
        rig.Animator.Play("Flinch", 1);

        rig.Run(3);

        Assert.Equal(0f, rig.Animator.GetLayerWeight(1));
        Assert.Equal(new[] { "1:10", "2:1", "2:11" }, rig.Log.Lines);
        Assert.True(rig.Animator.IsInState("Idle", 0)); // the upper layer does not replace the base state
        Assert.True(rig.Animator.IsInState("Flinch", 1));
    }

    /// <summary>
    /// The ways to halt an animator that must behave alike; Set in the test below maps each to its
    /// switch.
    /// </summary>
    public enum Pause { InactiveObject, InactiveParent, DisabledAnimator, SpeedZero }

    [Theory]
    [InlineData(Pause.InactiveObject)]
    [InlineData(Pause.InactiveParent)]
    [InlineData(Pause.DisabledAnimator)]
    [InlineData(Pause.SpeedZero)]
    public void A_paused_animator_does_not_move_and_resumes_where_it_stood(Pause pause)
    {
        // Frames 1 to 5 are paused, 6 and 7 play up to clip time 2, 8 to 12 are paused again, and
        // frame 13 reaches clip time 3. That gives "6:0" and "13:3"; if paused time counted, mark
        // 3 would come early.
        var clip = new AnimationClip("Walk", F(10)).AddEvent(0, Mark, 0).AddEvent(F(3), Mark, 3);
        var rig = new AnimationRig(OneState(clip));
        var parent = rig.Scene.CreateObject("Parent");
        rig.Object.Transform.SetParent(parent.Transform);

        // Flips only the switch under test. For InactiveParent the actor's own active flag stays
        // on, so the pause has to come from the parent.
        void Set(bool on)
        {
            switch (pause)
            {
                case Pause.InactiveObject: rig.Object.SetActive(on); break;
                case Pause.InactiveParent: parent.SetActive(on); break;
                case Pause.DisabledAnimator: rig.Animator.Enabled = on; break;
                case Pause.SpeedZero: rig.Animator.Speed = on ? 1 : 0; break;
            }
        }

        Set(false);
        rig.Run(5);
        Assert.Empty(rig.Log.Lines); // not even the mark at time 0
        Assert.Equal(0f, rig.Animator.GetStateInfo().Time);

        Set(true);
        rig.Run(2);
        Set(false);
        rig.Run(5);
        Set(true);
        rig.Run(2);

        Assert.Equal(new[] { "6:0", "13:3" }, rig.Log.Lines);
    }

    [Fact]
    public void A_handler_that_switches_its_object_off_leaves_the_rest_of_the_marks_for_when_it_is_back()
    {
        // At speed 3 the first update spans both marks. Mark 1 switches the object off, so mark 2
        // has to stay pending through the inactive frame 2 and fire in frame 3. A Play from a
        // handler, by contrast, drops the marks still due.
        var clip = new AnimationClip("Hide", F(10)).AddEvent(F(1), Mark, 1).AddEvent(F(2), Mark, 2);
        var rig = new AnimationRig(OneState(clip));
        rig.Animator.Speed = 3;
        rig.Log.OnMark = (log, v) => { if (v == 1) log.SceneObject.SetActive(false); };

        rig.Run(1);
        Assert.Equal(new[] { "1:1" }, rig.Log.Lines);

        rig.Run(1);
        rig.Object.SetActive(true);
        rig.Run(1);
        Assert.Equal(new[] { "1:1", "3:2" }, rig.Log.Lines);
    }

    [Fact]
    public void An_empty_state_does_nothing_and_a_state_played_by_an_event_on_another_animator_waits_for_the_next_update()
    {
        var controller = new AnimatorController("empty").AddState("Nothing", null)
            .AddState("Go", new AnimationClip("Go", F(5)).AddEvent(0, Mark, 0));
        var rig = new AnimationRig(controller);
        var other = rig.Scene.CreateObject("Other");
        var otherLog = other.AddComponent<MarkLog>();
        var otherAnimator = other.AddComponent<Animator>();
        otherAnimator.Controller = new AnimatorController("trigger")
            .AddState("Trigger", new AnimationClip("Trigger", F(5)).AddEvent(F(2), Mark, 9));
        // Runs during the other animator's update in frame 2. The start mark of Go must be logged
        // as "3:0", not "2:0", so a state played this way begins in the following frame.
        otherLog.OnMark = (_, _) => rig.Animator.Play("Go");

        rig.Run(1);
        Assert.True(rig.Animator.IsInState("Nothing"));
        Assert.False(rig.Animator.IsPlaying());

        rig.Run(2);
        Assert.Equal(new[] { "2:9" }, otherLog.Lines);
        Assert.Equal(new[] { "3:0" }, rig.Log.Lines);
    }
}
