using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>
/// A frame of the real game with the player busy: the fastest gun held on full automatic with the aim held up,
/// so bullets, cartridges, flashes and wall sparks are all in flight; and a frame of aiming alone.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmarks
{
    private FrameRunner _runner = null!;
    private scrMain _main = null!;
    private readonly InputFrame _input = new();
    private Vector2 _fireAt, _iconAt;
    private bool _fire;
    private bool _allCases;

    [GlobalSetup(Target = nameof(Firing))]
    public void SetupFiring() => Setup(fire: true);

    [GlobalSetup(Target = nameof(FiringAllCasesOut))]
    public void SetupFiringAllCasesOut() => Setup(fire: true, allCases: true);

    [GlobalSetup(Target = nameof(Aiming))]
    public void SetupAiming() => Setup(fire: false);

    private void Setup(bool fire, bool allCases = false)
    {
        _fire = fire;
        _allCases = allCases;
        var (runner, game) = BenchGame.Build("ravelhold-bench-player", allGuns: true);
        _runner = runner;
        _main = game.Main!;
        BenchGame.StartStage(_runner);
        _main.btnWeaponIconClick(4);

        var camera = _main.m_MainCamera;
        var fireAt = camera.WorldToScreen(_main.m_FireButton.Transform.Position);
        _fireAt = new Vector2(fireAt.X, fireAt.Y);
        var icon = camera.WorldToScreen(_main.m_OperationIcon.Transform.Position);
        _iconAt = new Vector2(icon.X, icon.Y);
        // Take the icon, lift it a little, and run until the air is full.
        for (int i = 0; i < 20; i++) Frame(i == 0 ? TouchPhase.Began : TouchPhase.Moved, i * 2f);
        for (int i = 0; i < 300; i++) Frame(TouchPhase.Stationary, 40f);
        int flying = 0;
        foreach (var b in _main.m_scrPlayer.m_lstBullet_E) if (b.m_MoveExecFlag) flying++;
        if (fire != flying > 0) throw new InvalidOperationException($"{flying} bullets in flight");
        if (!_main.m_OperationInfo.OperationIconSelectedFlag) throw new InvalidOperationException("the aim is not held");
    }

    private void Frame(TouchPhase phase, float lift)
    {
        _input.Clear();
        _input.Touches.Add(new Touch(0, _iconAt + new Vector2(0, lift), phase));
        if (_fire) _input.Touches.Add(new Touch(1, _fireAt, phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Stationary));
        _runner.RunFrame(_input);
        // Keep the rifle loaded: the benchmark is about the shots, not the reload.
        var info = _main.m_scrPlayer.m_PlayerInfo;
        if (info.Bullet_E_Count >= info.Bullet_E_CountMax) info.Bullet_E_Count = 0;
        if (_allCases) KeepAllCasesOut();
    }

    // At twelve shots a second about sixteen of the rifle's fifty cases are out at once; the worst case has all fifty
    // falling, so the ones that have landed and parked are thrown again from the muzzle.
    private void KeepAllCasesOut()
    {
        var player = _main.m_scrPlayer;
        var muzzle = player.m_BulletSetFrame_E.Transform;
        foreach (var c in player.m_lstCartridge_E)
            if (!c.m_ExecFlag) c.StartEject2(muzzle.Position, muzzle.Rotation, 80, 1.2f);
    }

    [Benchmark(Description = "game frame: automatic fire held, aim up, everything in flight")]
    public void Firing() => Frame(TouchPhase.Stationary, 40f);

    [Benchmark(Description = "game frame: automatic fire held, all fifty cases falling")]
    public void FiringAllCasesOut() => Frame(TouchPhase.Stationary, 40f);

    [Benchmark(Description = "game frame: aim held, no fire")]
    public void Aiming() => Frame(TouchPhase.Stationary, 40f);
}
