using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Hosting;

/// <summary>
/// Runs one frame of game time in the fixed order: input → UI presses → starts → physics step (step hooks,
/// world step, contact reports) → frame hooks → delayed calls → animation → deferred destroys. Drawing is the
/// host's business after <see cref="RunFrame()"/> returns.
/// </summary>
public sealed class FrameRunner
{
    private readonly InputFrame _frameInput = new();
    private readonly List<string> _clicks = new(4);

    /// <summary>
    /// A runner for <paramref name="scene"/>; without <paramref name="input"/>, <see cref="RunFrame()"/> runs frames
    /// with no input.
    /// </summary>
    public FrameRunner(GameScene scene, IInputSource? input = null)
    {
        Scene = scene;
        Input = input;
    }

    /// <summary>The scene whose frames this runs.</summary>
    public GameScene Scene { get; }
    /// <summary>
    /// What <see cref="RunFrame()"/> samples; null gives empty frames. <see cref="RunFrame(InputFrame)"/> does not use
    /// it.
    /// </summary>
    public IInputSource? Input { get; set; }

    /// <summary>Called after the input is sampled, before anything else: hosts act on pause, mute and the like here.</summary>
    public event Action<InputFrame>? InputSampled;

    /// <summary>Samples the input source for the next frame and runs it.</summary>
    public void RunFrame()
    {
        _frameInput.Clear();
        Input?.Sample(Scene.Time.FrameCount + 1, _frameInput);
        RunFrame(_frameInput);
    }

    /// <summary>Runs the next frame with input the host has already sampled.</summary>
    public void RunFrame(InputFrame input)
    {
        BeginFrame(input);
        StepPhysics();
        EndFrame();
    }

    /// <summary>
    /// The first part of a frame, up to the physics step: input, ads, UI presses, starts and the step hooks.
    /// <see cref="RunFrame(InputFrame)"/> is this, <see cref="StepPhysics"/> and <see cref="EndFrame"/>; they are
    /// apart only so that a measurement can time the physics step of a real frame alone.
    /// </summary>
    public void BeginFrame(InputFrame input)
    {
        var scene = Scene;
        scene.Time.BeginFrame();
        int frame = scene.Time.FrameCount;

        // What a window did between frames, as a replayed recording gives it back: a new screen size, the pause
        // panel's TITLE, the keys a pause let go of.
        if (input.Screen is var (width, height)) scene.Services.Screen.SetScreenSize(width, height);
        if (input.Title) scene.Services.Host.RequestTitle();
        if (input.ReleaseHeld) scene.Input.ReleaseHeldKeys();
        scene.Input.Sample(input);
        InputSampled?.Invoke(input);
        // Tick first, so what a command starts (a fresh ad's load) is timed from this frame.
        scene.Ads.Tick(frame);
        foreach (var cmd in input.AdCommands) scene.Ads.HandleCommand(cmd);

        _clicks.Clear();
        _clicks.AddRange(input.Clicks);
        _clicks.AddRange(scene.Input.Controls.PendingClicks);
        scene.UI.DeliverPresses(scene.Input, _clicks);

        scene.RunStarts();
        scene.RunPhysicsStepHooks();
    }

    /// <summary>The frame's physics step (see <see cref="BeginFrame"/>).</summary>
    public void StepPhysics() => Scene.Physics.Step(GameTime.FixedDelta);

    /// <summary>The rest of a frame after the physics step: contact reports, frame hooks, delayed calls, animation, destroys.</summary>
    public void EndFrame()
    {
        var scene = Scene;
        scene.Physics.DeliverReports();

        scene.RunFrameHooks();
        scene.RunDelayedCalls();

        scene.Animation.Update(GameTime.FixedDelta);
        scene.Rendering.Update(GameTime.FixedDelta);

        scene.ApplyDestroys();
    }
}
