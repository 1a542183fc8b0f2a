using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Bench;

/// <summary>
/// The busiest fight a run has: stage 16 on hard, its eight enemies on both floors walking, throwing, striking and
/// being shot, with the fastest gun held on full automatic sweeping the street — bullets, cartridges, holes,
/// thrown weapons, sparks and debris in flight.
/// </summary>
/// <remarks>
/// The fight is kept going for ever: the player cannot be hurt, the rifle never runs dry and the kill quota never
/// runs out (it is put back to the stage's own each frame, so the HUD's goal stays among the texts made for the
/// stage; nor does the stage's score pass what 45 kills can make), so every measured frame is a frame of it.
/// A frame is three parts so that its physics step can be timed alone.
/// </remarks>
internal sealed class BusyFight
{
    private readonly FrameRunner _runner;
    private readonly scrMain _main;
    private readonly InputFrame _input = new();
    private readonly Vector2 _fireAt, _iconAt;
    private readonly int _quota;
    private int _sweep;

    public BusyFight()
    {
        var (runner, game) = BenchGame.Build("ravelhold-bench-enemies", allGuns: true);
        _runner = runner;
        _main = game.Main!;
        BenchGame.StartStage(_runner, hard: true, stage: 16);
        _quota = scrMain.m_StageInfo.EnemyAliveCount;
        _main.btnWeaponIconClick(4);

        var camera = _main.m_MainCamera;
        var fireAt = camera.WorldToScreen(_main.m_FireButton.Transform.Position);
        _fireAt = new Vector2(fireAt.X, fireAt.Y);
        var icon = camera.WorldToScreen(_main.m_OperationIcon.Transform.Position);
        _iconAt = new Vector2(icon.X, icon.Y);
        _input.Clear();
        _input.Touches.Add(new Touch(0, _iconAt, TouchPhase.Began));
        _input.Touches.Add(new Touch(1, _fireAt, TouchPhase.Began));
        _runner.RunFrame(_input);
        // Long enough for the enemies to reach both floors' fronts, die, come back and throw.
        for (int i = 0; i < 1800; i++) Frame();

        int onStage = 0, holes = 0;
        foreach (var list in (List<SceneObject>[])[_main.m_lstEnemy_A, _main.m_lstEnemy_B, _main.m_lstEnemy_C])
            foreach (var o in list)
            {
                var e = o.GetChild(0).GetComponent<scrEnemy>()!;
                if (!e.m_StatusInfo.IsDeathFlag) onStage++;
                foreach (var h in e.m_lstBulletHole_A) if (h.SceneObject.Transform.Parent != null) holes++;
            }
        int score = scrMain.m_StageInfo.arrStageScorePlay[15];
        if (onStage != 8) throw new InvalidOperationException($"{onStage} enemies on the stage, not 8");
        if (holes == 0 || score == 0) throw new InvalidOperationException("the fire does not reach the enemies");
        Console.WriteLine($"// set-up: {onStage} enemies, {holes} small holes on bodies, stage score {score}");
    }

    /// <summary>Input, starts and step hooks: everything before the physics step.</summary>
    public void BeginFrame()
    {
        // Sweep the aim slowly over the wedge, from the street up to the walkway and back.
        _sweep = (_sweep + 1) % 240;
        float lift = -20f + 80f * MathF.Abs(_sweep - 120) / 120f;
        _input.Clear();
        _input.Touches.Add(new Touch(0, _iconAt + new Vector2(0, lift), TouchPhase.Moved));
        _input.Touches.Add(new Touch(1, _fireAt, TouchPhase.Stationary));
        _runner.BeginFrame(_input);
    }

    public void StepPhysics() => _runner.StepPhysics();

    /// <summary>Everything after the physics step, then what keeps the fight going.</summary>
    public void EndFrame()
    {
        _runner.EndFrame();
        var player = _main.m_scrPlayer;
        if (player.m_PlayerInfo.Bullet_E_Count >= player.m_PlayerInfo.Bullet_E_CountMax) player.m_PlayerInfo.Bullet_E_Count = 0;
        player.m_StatusInfo.MutekiIntervalCount = 0;
        scrMain.m_StageInfo.EnemyAliveCount = _quota;
        var score = scrMain.m_StageInfo.arrStageScorePlay;
        if (score[15] > 20_000) score[15] = 0;
    }

    public void Frame()
    {
        BeginFrame();
        StepPhysics();
        EndFrame();
    }
}

/// <summary>A frame of <see cref="BusyFight"/>, averaged over many frames.</summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmarks
{
    private BusyFight _fight = null!;

    [GlobalSetup]
    public void Setup() => _fight = new BusyFight();

    [Benchmark(Description = "game frame: stage 16 hard, eight enemies fighting, automatic fire sweeping")]
    public void BusyFrame() => _fight.Frame();
}

/// <summary>
/// A frame of <see cref="BusyFight"/> beside the bare physics step of that same frame, both timed one frame an
/// invocation: the step is timed inside real frames of the fight, the rest of each frame running around it untimed
/// (a step of the world left to itself would soon time bodies at rest). Timing one frame at a time reads higher than
/// the many-frame average of <see cref="EnemyFrameBenchmarks"/>; compare these two rows with each other.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 100, iterationCount: 1000, invocationCount: 1)]
[GcForce(false)]
public class EnemyFrameStepBenchmarks
{
    private BusyFight _fight = null!;

    [GlobalSetup]
    public void Setup() => _fight = new BusyFight();

    [Benchmark(Description = "game frame, timed one at a time")]
    public void BusyFrame() => _fight.Frame();

    [IterationSetup(Target = nameof(PhysicsStep))]
    public void BeforeStep() => _fight.BeginFrame();

    [IterationCleanup(Target = nameof(PhysicsStep))]
    public void AfterStep() => _fight.EndFrame();

    [Benchmark(Baseline = true, Description = "bare physics step of the same frame")]
    public void PhysicsStep() => _fight.StepPhysics();
}
