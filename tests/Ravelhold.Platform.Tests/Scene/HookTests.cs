/*
 * Checks when a FrameRunner calls component hooks, delayed calls and destruction. Recorder
 * components write each call to a Log as "frame:tag.hook", and the tests compare those lines with
 * the expected ones after a number of RunFrame calls. The first RunFrame is frame 1, and within a
 * frame the order is start, physics step, frame hook, delayed calls. Objects are created and
 * configured between frames, except where a hook does it on purpose.
 */
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Scene;

public class HookTests
{
    /// <summary>
    /// Marked as a shared asset so that a cloned Recorder writes to the same log. With a copied
    /// log, the lines of a clone would never reach the list that the test reads.
    /// </summary>
    private sealed class Log : ISharedAsset
    {
        public readonly List<string> Lines = new();
        public void Add(GameScene s, string what) => Lines.Add($"{s.Time.FrameCount}:{what}");
    }

    /// <summary>
    /// Log must be set before the first hook runs. Setting it after AddComponent is early enough
    /// because OnStart waits for a frame and is not called by AddComponent.
    /// </summary>
    private sealed class Recorder : Component
    {
        public Log Log = null!;
        public string Tag = "";
        public int DelayedCalls;
        protected internal override void OnStart() => Log.Add(Scene, $"{Tag}.start");
        protected internal override void OnFrame() => Log.Add(Scene, $"{Tag}.frame");
        protected internal override void OnPhysicsStep() => Log.Add(Scene, $"{Tag}.step");
        protected internal override void OnDestroyed() => Log.Add(Scene, $"{Tag}.destroyed");
        public void Later() { DelayedCalls++; Log.Add(Scene, $"{Tag}.later"); }
    }

    private sealed class Spawner : Component
    {
        public Log Log = null!;
        public SceneObject? Spawned;
        protected internal override void OnFrame()
        {
            // Without this guard a new child would be made in every frame and the expected log
            // would grow.
            if (Spawned != null) return;
            Spawned = Scene.CreateObject("spawned");
            var r = Spawned.AddComponent<Recorder>();
            r.Log = Log;
            r.Tag = "child";
        }
    }

    /// <summary>
    /// Gives each test its own scene and runner, so frame numbers in the log start from 1.
    /// </summary>
    private static (GameScene, FrameRunner, Log) Setup()
    {
        var scene = new GameScene();
        return (scene, new FrameRunner(scene), new Log());
    }

    [Fact]
    public void Start_runs_once_before_the_first_step_and_frame_hook_in_frame_order()
    {
        var (scene, runner, log) = Setup();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        r.Log = log; r.Tag = "a";
        runner.RunFrame();
        runner.RunFrame();
        Assert.Equal(new[] { "1:a.start", "1:a.step", "1:a.frame", "2:a.step", "2:a.frame" }, log.Lines);
    }

    /// <summary>
    /// Covers both ways to be inactive: first through the parent while the object's own flag is on,
    /// then through the object's own flag. Two idle frames pass first, so the start is logged in
    /// frame 3.
    /// </summary>
    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated_and_start_then()
    {
        var (scene, runner, log) = Setup();
        var parent = scene.CreateObject("p");
        var obj = scene.CreateObject("o", parent);
        var r = obj.AddComponent<Recorder>();
        r.Log = log; r.Tag = "o";
        parent.SetActive(false);
        runner.RunFrame();
        runner.RunFrame();
        Assert.Empty(log.Lines);

        parent.SetActive(true);
        runner.RunFrame();
        Assert.Equal(new[] { "3:o.start", "3:o.step", "3:o.frame" }, log.Lines);

        obj.SetActive(false);
        runner.RunFrame();
        Assert.Equal(3, log.Lines.Count);
    }

    /// <summary>
    /// Here the object stays active and only the component is off. Three frames pass without a
    /// hook, and all three hooks then come in frame 4, so a late start is neither lost nor delayed
    /// by a further frame.
    /// </summary>
    [Fact]
    public void A_component_disabled_before_its_start_starts_in_the_frame_it_is_enabled()
    {
        var (scene, runner, log) = Setup();
        var r = scene.CreateObject("o").AddComponent<Recorder>();
        r.Log = log; r.Tag = "o";
        r.Enabled = false;
        for (int i = 0; i < 3; i++) runner.RunFrame();
        Assert.Empty(log.Lines);

        r.Enabled = true;
        runner.RunFrame();
        Assert.Equal(new[] { "4:o.start", "4:o.step", "4:o.frame" }, log.Lines);
    }

    /// <summary>
    /// The template stays inactive throughout, so the three lines, which carry the copied tag "t",
    /// can only come from the copy.
    /// </summary>
    [Fact]
    public void A_component_on_a_clone_of_an_inactive_template_starts_when_the_copy_is_activated()
    {
        var (scene, runner, log) = Setup();
        var template = scene.CreateObject("template");
        var r = template.AddComponent<Recorder>();
        r.Log = log; r.Tag = "t";
        template.SetActive(false);
        runner.RunFrame();

        var copy = scene.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.ActiveInHierarchy);
        runner.RunFrame();
        Assert.Empty(log.Lines);

        copy.SetActive(true);
        runner.RunFrame();
        Assert.Equal(new[] { "3:t.start", "3:t.step", "3:t.frame" }, log.Lines);
    }

    /// <summary>
    /// Spawner creates the child in frame 1, when that frame's start and step phases are over; the
    /// child gets its complete start, step, frame sequence in frame 2.
    /// </summary>
    [Fact]
    public void A_component_made_during_a_frame_hook_starts_in_the_next_frame()
    {
        var (scene, runner, log) = Setup();
        scene.CreateObject("s").AddComponent<Spawner>().Log = log;
        runner.RunFrame();
        Assert.Empty(log.Lines);
        runner.RunFrame();
        Assert.Equal(new[] { "2:child.start", "2:child.step", "2:child.frame" }, log.Lines);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_subtree()
    {
        var (scene, runner, log) = Setup();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        var a = root.AddComponent<Recorder>(); a.Log = log; a.Tag = "root";
        var b = child.AddComponent<Recorder>(); b.Log = log; b.Tag = "child";
        runner.RunFrame();
        log.Lines.Clear();

        // Only records the request: until the next frame has run, the object is not destroyed and
        // can still be found by name.
        scene.Destroy(root);
        Assert.False(root.IsDestroyed);
        Assert.Same(root, scene.FindObject("root"));
        runner.RunFrame(); // hooks still run in the frame of the request
        // Contains is used for these lines, so the test does not fix the order in which parent and
        // child are destroyed.
        Assert.Contains("2:root.frame", log.Lines);
        Assert.Contains("2:child.destroyed", log.Lines);
        Assert.Contains("2:root.destroyed", log.Lines);
        Assert.True(root.IsDestroyed && child.IsDestroyed && a.IsDestroyed && b.IsDestroyed);
        Assert.Null(scene.FindObject("root"));

        log.Lines.Clear();
        runner.RunFrame();
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The call is requested in the frame hook of frame 1. The expected frames follow from 60
    /// frames a second: 0.1 s is 6 frames, giving frame 7, and 1 s is 60 frames, giving frame 61.
    /// The 70 frames run cover the longest case and would also reveal a repeated call.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]      // due in the same frame's delayed-call phase
    [InlineData(0.1f, 7)]    // six frames later
    [InlineData(1f, 61)]
    public void A_delayed_call_runs_after_its_delay_in_frames(float delay, int expectedFrame)
    {
        var (scene, runner, log) = Setup();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        r.Log = log; r.Tag = "a";
        var caller = scene.CreateObject("caller").AddComponent<CallOnFirstFrame>();
        caller.Target = r;
        caller.Delay = delay;
        for (int i = 0; i < 70; i++) runner.RunFrame();
        Assert.Equal(1, r.DelayedCalls);
        Assert.Contains($"{expectedFrame}:a.later", log.Lines);
    }

    /// <summary>
    /// Requests the call from inside a frame hook, which a test body cannot do itself; _done limits
    /// it to one request although OnFrame runs every frame.
    /// </summary>
    private sealed class CallOnFirstFrame : Component
    {
        public Recorder Target = null!;
        public float Delay;
        private bool _done;
        protected internal override void OnFrame()
        {
            if (_done) return;
            _done = true;
            Target.CallLater(nameof(Recorder.Later), Delay);
        }
    }

    [Fact]
    public void A_cancelled_delayed_call_never_runs_and_an_unknown_method_is_reported()
    {
        var (scene, runner, _) = Setup();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        r.Log = new Log();
        r.CallLater(nameof(Recorder.Later), 0.05f);
        Assert.True(r.IsCallPending(nameof(Recorder.Later)));
        r.CancelCalls(nameof(Recorder.Later));
        // A delay of 0.05 s would be over after about three frames, so ten are enough to show that
        // the call is gone.
        for (int i = 0; i < 10; i++) runner.RunFrame();
        Assert.Equal(0, r.DelayedCalls);
        // The unknown name is reported by CallLater itself and not when the delay is over, so the
        // caller sees the error.
        Assert.Throws<MissingMethodException>(() => r.CallLater("NoSuchMethod", 0.1f));
    }

    [Fact]
    public void Component_lookup_follows_the_order_added()
    {
        var scene = new GameScene();
        var o = scene.CreateObject("audio");
        var first = o.AddComponent<Recorder>();
        var second = o.AddComponent<Recorder>();
        Assert.Same(first, o.GetComponent<Recorder>());
        Assert.Equal(new[] { first, second }, o.GetComponents<Recorder>());
    }
}
