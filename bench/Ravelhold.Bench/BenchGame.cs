using Ravelhold.Game;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>The real game built for a benchmark, optionally owning every gun, optionally taken into stage 1's play.</summary>
internal static class BenchGame
{
    public static (FrameRunner Runner, RavelholdGame Game) Build(string dataName, bool allGuns = false)
    {
        var services = new PlatformServices(1);
        string data = Path.Combine(Path.GetTempPath(), dataName);
        Directory.CreateDirectory(data);
        string weapons = Path.Combine(data, "RavelholdWeaponData.dat");
        if (allGuns) File.WriteAllText(weapons, "1,0,0,0,0\n");
        else if (File.Exists(weapons)) File.Delete(weapons);
        services.System.DataDirectory = data;
        var scene = new GameScene(services);
        var game = new RavelholdGame();
        game.Build(scene);
        return (new FrameRunner(scene), game);
    }

    /// <summary>Presses NORMAL (or HARD) and runs through the curtain until the stage is in play: stage 1, or the given one.</summary>
    public static void StartStage(FrameRunner runner, bool hard = false, int stage = 1)
    {
        var press = new InputFrame();
        press.Clicks.Add(hard ? nameof(scrMain.btnGameStartHard) : nameof(scrMain.btnGameStartNormal));
        runner.RunFrame(press);
        // The curtain sets the stage up when it has closed, a few frames on: a later stage is asked for before then.
        scrMain.m_StageInfo.StageLevel = stage;
        for (int i = 0; i < 120; i++) runner.RunFrame();
        if (!scrMain.m_StageInfo.GamePlayFlag) throw new InvalidOperationException("the stage did not start");
    }
}
