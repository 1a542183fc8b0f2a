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
    private readonly TestGame _game;

    private ScriptedRun(TestGame game) => _game = game;

    public GameSession Session => _game.Session;
    public scrMain Main => _game.Main;
    public scrPlayer Player => _game.Player;
    public int Frame => _game.Frame;

    public void Tick() => _game.Tick();

    public void TickTo(int frame)
    {
        while (_game.Frame < frame) _game.Tick();
    }

    public int ShotsOf(int slot) => scrMain.ShotsFired(Player.m_PlayerInfo, slot);

    public string IconCount(int slot) => Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetChild(0).GetComponent<UiText>()!.Text;

    /// <summary>Starts a run in <paramref name="dataDirectory"/>, with the weapon-data file's line if one is given.</summary>
    public static ScriptedRun Start(string dataDirectory, string script, string? weaponData = null)
        => new(new TestGame(seed: 9, dataDirectory: dataDirectory, weaponData: weaponData, script: script));

    /// <summary>A freshly built scene, one frame in: where its things are on the 1280 × 720 screen.</summary>
    public static (GameScene Scene, scrMain Main) BuiltScene()
    {
        var game = new TestGame().OneFrameIn();
        return (game.Scene, game.Main);
    }

    /// <summary>A world point as the script's screen pixels, "X Y".</summary>
    public static string ScreenOf(scrMain main, Vector3 world)
    {
        var s = main.m_MainCamera.WorldToScreen(world);
        return string.Create(CultureInfo.InvariantCulture, $"{s.X:0.0} {s.Y:0.0}");
    }
}
