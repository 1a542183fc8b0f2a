using BenchmarkDotNet.Attributes;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.scrMain.m_StageInfo;

namespace Ravelhold.Bench;

/// <summary>
/// The busiest stage: 16 on hard, eight enemies walking, throwing, charging and jumping while the player holds fire
/// and reloads. Beside it the same scene's bare physics step, the yardstick for the frame's cost.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmarks
{
    private FrameRunner _runner = null!;
    private readonly InputFrame _input = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runner = BenchGame.Build("ravelhold-bench-enemies").Runner;
        _runner.RunFrame();
        var press = new InputFrame();
        press.Clicks.Add(nameof(scrMain.btnGameStartHard));
        _runner.RunFrame(press);
        // The stage is set up when the closing curtain is black: choose the last one before that.
        StageLevel = 16;
        for (int i = 0; i < 120 && !GamePlayFlag; i++) _runner.RunFrame();
        if (!GamePlayFlag) throw new InvalidOperationException("the stage did not start");
        for (int i = 0; i < 900; i++) Frame();
    }

    private void Frame()
    {
        _input.Clear();
        int f = _frame++ % 60;
        if (f == 0) _input.KeyEvents.Add(("space", true));
        else if (f == 30) _input.KeyEvents.Add(("r", true));
        else if (f == 32) _input.KeyEvents.Add(("r", false));
        _runner.RunFrame(_input);
    }

    [Benchmark(Description = "game frame: stage 16 on hard, eight enemies, fire held")]
    public void BusyStage() => Frame();

    [Benchmark(Baseline = true, Description = "the same scene's physics step alone")]
    public void PhysicsStep() => _runner.Scene.Physics.Step(GameTime.FixedDelta);
}
