using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>
/// The real game played with the mouse: a frame with the pointer sweeping the aim and the left button held over the
/// street (the second rifle on full automatic, everything in flight), a frame with the pointer at rest, and one step
/// of the aim driver alone toward a point that moves every call.
/// </summary>
[MemoryDiagnoser]
public class MouseFrameBenchmarks
{
    private FrameRunner _runner = null!;
    private scrMain _main = null!;
    private AimDriver _aim = null!;
    private readonly InputFrame _input = new();
    private Vector2 _gun;
    private int _frame;
    private bool _sweep;

    [GlobalSetup(Target = nameof(SweepingAndFiring))]
    public void SetupSweeping() => Setup(sweep: true, fire: true);

    [GlobalSetup(Target = nameof(Resting))]
    public void SetupResting() => Setup(sweep: false, fire: false);

    [GlobalSetup(Target = nameof(DriverStep))]
    public void SetupStep() => Setup(sweep: true, fire: false);

    private void Setup(bool sweep, bool fire)
    {
        _sweep = sweep;
        var (runner, game) = BenchGame.Build("ravelhold-bench-mouse", allGuns: true);
        _runner = runner;
        _main = game.Main!;
        _aim = game.Controls!.Aim;
        BenchGame.StartStage(_runner);
        _main.btnWeaponIconClick(4);
        var ray = _main.m_scrPlayer.m_GunRay.Transform.Position;
        _gun = new Vector2(ray.X, ray.Y);

        for (int i = 0; i < 300; i++) Frame(down: fire && i == 0);
        if (!_main.m_OperationInfo.OperationIconSelectedFlag) throw new InvalidOperationException("the aim is not held");
        if (fire && !_main.m_scrPlayer.m_StatusInfo.IsExcWeaponFire && _main.m_scrPlayer.m_PlayerInfo.Bullet_E_Count == 0)
            throw new InvalidOperationException("the rifle does not fire");
    }

    /// <summary>Where the pointer is in frame <paramref name="i"/>: sweeping up and down the street ahead of the gun, or at rest.</summary>
    private Vector2 PointerWorld(int i) => _gun + new Vector2(9f, _sweep ? 3f * MathF.Sin(i * 0.07f) : 1.5f);

    private void Frame(bool down = false)
    {
        _input.Clear();
        var at = _main.m_MainCamera.WorldToScreen(new Vector3(PointerWorld(_frame++), 0f));
        _input.Pointer = new Vector2(at.X, at.Y);
        if (down) _input.KeyEvents.Add((MouseKeyboardControls.LeftButton, true));
        _runner.RunFrame(_input);
        // Keep the rifle loaded: the benchmark is about the shots, not the reload.
        var info = _main.m_scrPlayer.m_PlayerInfo;
        if (info.Bullet_E_Count >= info.Bullet_E_CountMax) info.Bullet_E_Count = 0;
    }

    [Benchmark(Description = "game frame: the pointer sweeps the aim, the left button holds automatic fire")]
    public void SweepingAndFiring() => Frame();

    [Benchmark(Description = "game frame: the pointer rests, the aim held")]
    public void Resting() => Frame();

    [Benchmark(Description = "aim driver: one step toward a point that moved")]
    public Touch DriverStep() => _aim.Step(PointerWorld(_frame++));
}
