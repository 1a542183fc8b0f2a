using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The whole game on the headless host, played from the test as a person at a mouse would: a pointer that rests where
/// it is put, keys and buttons pressed and let go, wheel turns and touches, each acting in the next frame.
/// </summary>
internal sealed class PlayedScene
{
    public readonly TestGame Game;

    public PlayedScene(string dataDirectory, string? weaponData = null, int width = 1280, int height = 720)
        => Game = new TestGame(seed: 9, dataDirectory: dataDirectory, screenWidth: width, screenHeight: height, weaponData: weaponData);

    public scrMain Main => Game.Main;
    public scrPlayer Player => Main.m_scrPlayer;
    public MouseKeyboardControls Controls => Game.Controls;
    public AimDriver Aim => Controls.Aim;
    public GameScene Scene => Game.Scene;
    public InputState Input => Game.Scene.Input;
    public int Frame => Game.Frame;

    /// <summary>Where the mouse rests, in screen pixels (origin bottom left); null: off the window.</summary>
    public Vector2? Pointer
    {
        get => Game.Pointer;
        set => Game.Pointer = value;
    }

    /// <summary>Where a pad's aiming stick is pushed (x right, y up, up to 1); null: at rest.</summary>
    public Vector2? Stick
    {
        get => Game.Stick;
        set => Game.Stick = value;
    }

    public void Press(string key) => Game.Press(key);
    public void Release(string key) => Game.Release(key);
    public void Click(string button) => Game.Click(button);
    public void Turn(int wheelSteps) => Game.Turn(wheelSteps);
    public void Touch(int finger, Vector2 at, TouchPhase phase) => Game.Touch(finger, at, phase);

    public void Tick(int frames = 1) => Game.Tick(frames);

    /// <summary>Presses start on normal and runs to the second frame of play.</summary>
    public void StartPlaying()
    {
        Game.StartPlaying();
        Tick();   // the touch operation has run once: the controls' places are settled
    }

    // ---- where things are ----

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Main.m_MainCamera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 WorldOf(Vector2 screen) => Aim.ScreenToWorld(screen);

    public Vector2 RayOrigin => Flat(Player.m_GunRay.Transform.Position);

    /// <summary>The aim: the angle the player's rotation frame A is turned from rest, −180 to 180 degrees.</summary>
    public float AimDegrees => Signed(Main.m_PlayerRotationFrame_A.Transform.LocalEulerAngles.Z);

    /// <summary>
    /// How far the world point lies off the aim line: the angle (degrees) between the line and the way from the line's
    /// start to the point, and whether the point lies ahead of the start.
    /// </summary>
    public (float Degrees, bool Ahead) FromAimLine(Vector2 world)
    {
        var ray = Player.m_GunRay.Transform;
        var d = Vector2.Normalize(Flat(ray.Right));
        var to = world - Flat(ray.Position);
        float off = MathF.Atan2(d.X * to.Y - d.Y * to.X, Vector2.Dot(d, to)) * 180f / MathF.PI;
        return (MathF.Abs(off), Vector2.Dot(d, to) > 0f);
    }

    /// <summary>
    /// The aim line may stray this far (degrees) from the pointer: the gun breathes on the aim (it rises by up to half
    /// a degree and back while the player stands), and the aim does not chase that.
    /// </summary>
    public const float LineSlack = 0.6f;

    /// <summary>The aim finger among this frame's touches, if it is down.</summary>
    public Touch? AimTouch()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == AimDriver.FingerId && t.IsDown) return t;
        }
        return null;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static float Signed(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        if (a <= -180f) a += 360f;
        return a;
    }

    /// <summary>The limit lines' angles from the pivot, in degrees: (lower, upper).</summary>
    public (float Lower, float Upper) Wedge()
    {
        var c = Flat(Main.m_LineLimitCenter.Transform.Position);
        var a = Flat(Main.m_LineLimitA.Transform.Position) - c;
        var b = Flat(Main.m_LineLimitB.Transform.Position) - c;
        float da = MathF.Atan2(a.Y, a.X) * 180f / MathF.PI, db = MathF.Atan2(b.Y, b.X) * 180f / MathF.PI;
        return (MathF.Min(da, db), MathF.Max(da, db));
    }
}
