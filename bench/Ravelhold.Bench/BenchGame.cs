using Ravelhold.Game;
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

    /// <summary>Presses NORMAL and runs through the curtain until the stage is in play.</summary>
    public static void StartStage(FrameRunner runner)
    {
        var press = new InputFrame();
        press.Clicks.Add(nameof(scrMain.btnGameStartNormal));
        runner.RunFrame(press);
        for (int i = 0; i < 120; i++) runner.RunFrame();
        if (!scrMain.m_StageInfo.GamePlayFlag) throw new InvalidOperationException("the stage did not start");
    }
}
