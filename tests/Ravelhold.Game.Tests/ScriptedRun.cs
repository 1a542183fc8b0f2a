using System.Globalization;
using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests;

/// <summary>The whole game on the headless host, fed an input script, stepped frame by frame.</summary>
internal sealed class ScriptedRun
{
    private readonly RavelholdGame _game;

    private ScriptedRun(GameSession session, RavelholdGame game)
    {
        Session = session;
        _game = game;
    }

    public GameSession Session { get; }
    public scrMain Main => _game.Main!;
    public scrPlayer Player => Main.m_Player.GetComponent<scrPlayer>()!;
    public int Frame => Session.HostFrame;

    public void Tick() => Session.Tick();

    public void TickTo(int frame)
    {
        while (Session.HostFrame < frame) Session.Tick();
    }

    public int ShotsOf(int slot) => scrMain.ShotsFired(Player.m_PlayerInfo, slot);

    public string IconCount(int slot) => Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetChild(0).GetComponent<UiText>()!.Text;

    /// <summary>Starts a run in <paramref name="dataDirectory"/>, with the weapon-data file's line if one is given.</summary>
    public static ScriptedRun Start(string dataDirectory, string script, string? weaponData = null)
    {
        if (weaponData != null) File.WriteAllText(Path.Combine(dataDirectory, "RavelholdWeaponData.dat"), weaponData);
        var options = new RunOptions { Seed = 9, DataDirectory = dataDirectory, Script = InputScript.Parse(script) };
        var game = new RavelholdGame();
        var scene = new GameScene(HeadlessHost.CreateServices(options));
        return new ScriptedRun(new GameSession(game, scene, new ScriptInputSource(options.Script, scene.UI.HasButton)), game);
    }

    /// <summary>A freshly built scene, one frame in: where its things are on the 1280 × 720 screen.</summary>
    public static (GameScene Scene, scrMain Main) BuiltScene()
    {
        var game = new RavelholdGame();
        var scene = new GameScene(HeadlessHost.CreateServices(new RunOptions()));
        game.Build(scene);
        new FrameRunner(scene).RunFrame();
        return (scene, game.Main!);
    }

    /// <summary>A world point as the script's screen pixels, "X Y".</summary>
    public static string ScreenOf(scrMain main, Vector3 world)
    {
        var s = main.m_MainCamera.WorldToScreen(world);
        return string.Create(CultureInfo.InvariantCulture, $"{s.X:0.0} {s.Y:0.0}");
    }
}
