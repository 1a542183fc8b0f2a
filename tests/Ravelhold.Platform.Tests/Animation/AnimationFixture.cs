using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Animation;

/// <summary>Records the marks a clip calls, with the frame they arrive in: "frame:value".</summary>
public sealed class MarkLog : Component
{
    public List<string> Lines = new();

    /// <summary>Called with a mark's value; the handler may react (set by a test).</summary>
    public Action<MarkLog, int>? OnMark;

    // Private on purpose: clip events reach non-public handlers too.
    private void AnimeEvent_Mark(int value)
    {
        Lines.Add($"{Scene.Time.FrameCount}:{value}");
        OnMark?.Invoke(this, value);
    }
}

/// <summary>A drawn thing the clips can colour, swap and hide.</summary>
public sealed class TestGraphic : Component, IAnimatedGraphic
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
}

/// <summary>A scene with one animated object; frames run through the real frame runner.</summary>
public sealed class AnimationRig
{
    public readonly GameScene Scene = new();
    public readonly FrameRunner Runner;
    public readonly SceneObject Object;
    public readonly Animator Animator;
    public readonly MarkLog Log;

    public AnimationRig(AnimatorController controller)
    {
        Runner = new FrameRunner(Scene);
        Object = Scene.CreateObject("Actor");
        Log = Object.AddComponent<MarkLog>();
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runner.RunFrame();
    }

    /// <summary>Runs frames until frame <paramref name="frame"/> has run.</summary>
    public void RunTo(int frame) => Run(frame - Scene.Time.FrameCount);

    /// <summary>Seconds of <paramref name="frames"/> frames at 60 a second.</summary>
    public static float F(float frames) => frames / 60f;

    public static Sprite MakeSprite(string name) => new(name, new Texture(name, 1, 1));
}
