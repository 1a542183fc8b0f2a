/*
 * Plays the built game from text scripts of clicks and touches and checks what the player and the
 * screen show at chosen frames. A test works out its frame numbers from the clip lengths in
 * `PlayerClips`, writes them into a script, starts a run and ticks to the frames of interest. The
 * last test instead runs the headless host to its end and reads the trace it writes. Touch
 * positions are found once from a built scene and shared, while each test has a data directory of
 * its own, deleted afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Player;

/// <summary>
/// The whole game on the headless host, its guns driven by input scripts as a player would drive them: a touch held
/// on the fire button's place on the screen, a tap on the reload button's.
/// </summary>
public class WholeScenePlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so saved data and traces of one test are not seen
    /// by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ScriptedRun Start(string script, string? weaponData = null) => ScriptedRun.Start(_dir, script, weaponData);

    /// <summary>Where a control of the operation frame is on the screen, in the script's pixels.</summary>
    private static string ScreenOf(Func<scrMain, SceneObject> control)
    {
        var (_, main) = ScriptedRun.BuiltScene();
        return ScriptedRun.ScreenOf(main, control(main).Transform.Position);
    }

    /// <summary>
    /// Lazy, because finding a position takes a whole built scene: it is done on first use, and
    /// later tests reuse the text.
    /// </summary>
    private static readonly Lazy<string> FireAt = new(() => ScreenOf(m => m.m_FireButton));
    private static readonly Lazy<string> ReloadAt = new(() => ScreenOf(m => m.m_ReloadButton));

    // A start press at frame 5 plays from frame 105.
    private const int PlayFrom = 105;

    [Fact]
    public void Holding_fire_with_gun_A_fires_14_shots_counting_the_bullets_down_the_last_with_its_own_state_and_a_reload_fills_it()
    {
        // Holds long enough for 14 shots, each taking the end mark plus one frame, and then 60
        // frames more, so that a fifteenth shot from the empty magazine would be caught.
        int holdFrom = PlayFrom + 10, holdTo = holdFrom + 14 * (PlayerClips.FireA_End + 1) + 60;
        var script = new StringBuilder()
            .AppendLine("5 click btnGameStartNormal")
            .AppendLine($"{holdFrom} touch 1 {FireAt.Value} began")
            .AppendLine($"{holdTo} touch 1 {FireAt.Value} ended")
            .AppendLine($"{holdTo + 5} touch 2 {ReloadAt.Value} began")
            .AppendLine($"{holdTo + 6} touch 2 {ReloadAt.Value} ended")
            .ToString();
        var run = Start(script);
        run.TickTo(PlayFrom);
        Assert.True(GamePlayFlag);
        Assert.Equal("14", run.Main.m_txtBulletResult.Text);

        var shotFrames = new List<int>();
        var texts = new List<string>();
        string? lastState = null;
        int before = 0;
        while (run.Frame < holdTo + 1)
        {
            run.Tick();
            int count = run.Player.m_PlayerInfo.Bullet_A_Count;
            // `Bullet_A_Count` counts shots fired and not bullets left, so a rise marks the frame
            // of a shot. `lastState` is overwritten each time and ends as the state of the final
            // shot.
            if (count > before)
            {
                shotFrames.Add(run.Frame);
                lastState = run.Main.m_acPlayer.CurrentStateName();
            }
            before = count;
            texts.Add(run.Main.m_txtBulletResult.Text);
        }

        Assert.Equal(14, shotFrames.Count);
        Assert.Equal(holdFrom, shotFrames[0]);
        // A shot every (end mark + 1) frames while the button is held.
        Assert.All(shotFrames.Zip(shotFrames.Skip(1)), p => Assert.Equal(PlayerClips.FireA_End + 1, p.Second - p.First));
        Assert.Equal("Player_GunFire_A_Last", lastState);
        // `Distinct` keeps the order of first appearance, so this proves the text went 14, 13 and
        // so on to 0 without skipping a value.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => (14 - i).ToString()), texts.Distinct());

        run.TickTo(holdTo + 5 + PlayerClips.ReloadA_End + 2);
        // The reload sets the shots fired back to 0 and takes one magazine, 99999 - 1 = 99998, for
        // which the icon reads "x99".
        Assert.Equal((0, 99998), (run.Player.m_PlayerInfo.Bullet_A_Count, run.Player.m_PlayerInfo.Magazine_A_Count));
        Assert.Equal("14", run.Main.m_txtBulletResult.Text);
        Assert.Equal("x99", run.IconCount(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Guns_B_to_E_fire_while_held_and_each_reload_uses_one_of_their_two_spare_magazines(int slot)
    {
        int fireEnd = PlayerClips.FireEnd[slot], reloadEnd = PlayerClips.ReloadEnd[slot];
        // Shots fall at `holdFrom` and then every `fireEnd` + 1 frames. Letting go after three
        // such spans ends the hold just when a fourth shot would be due; with a `fireEnd` of 5,
        // the shots come at 0, 6 and 12 and the release at 18.
        int select = PlayerFrom(), holdFrom = select + 2, holdTo = holdFrom + 3 * (fireEnd + 1);
        // Each reload waits for the action before it to finish: the last shot's clip plus a margin
        // of 5 frames, then the first reload's clip plus 10.
        int reload1 = holdTo + fireEnd + 5, reload2 = reload1 + reloadEnd + 10;
        var script = new StringBuilder()
            .AppendLine("5 click btnGameStartNormal")
            .AppendLine($"{select} click {WeaponIconBarBuilder.ButtonName(slot)}")
            .AppendLine($"{holdFrom} touch 1 {FireAt.Value} began")
            .AppendLine($"{holdTo} touch 1 {FireAt.Value} ended")
            .AppendLine($"{reload1} touch 2 {ReloadAt.Value} began")
            .AppendLine($"{reload1 + 1} touch 2 {ReloadAt.Value} ended")
            .AppendLine($"{reload2} touch 2 {ReloadAt.Value} began")
            .AppendLine($"{reload2 + 1} touch 2 {ReloadAt.Value} ended")
            .AppendLine($"{reload2 + reloadEnd + 10} touch 2 {ReloadAt.Value} began")
            .AppendLine($"{reload2 + reloadEnd + 11} touch 2 {ReloadAt.Value} ended")
            .ToString();
        var run = Start(script, weaponData: "1,0,0,0,0\n");
        run.TickTo(select);
        Assert.Equal($"x2", run.IconCount(slot));
        // The same info object is read throughout, so the later checks see the counts as the run
        // changes them.
        var info = run.Player.m_PlayerInfo;
        int size = scrMain.MagazineSize(info, slot);

        run.TickTo(reload1 - 1);
        Assert.Equal(slot, SelectedWeaponIndex);
        // Checked on the frame before the reload press, when all three shots are counted and
        // nothing has been refilled.
        Assert.Equal(3, scrMain.ShotsFired(info, slot));
        Assert.Equal((size - 3).ToString(), run.Main.m_txtBulletResult.Text);

        run.TickTo(reload1 + reloadEnd + 1);
        // The first reload empties the shot count and leaves one of the two spares; the second,
        // below, takes the last.
        Assert.Equal((0, 1), (scrMain.ShotsFired(info, slot), scrMain.SpareMagazines(info, slot)));
        Assert.Equal("x1", run.IconCount(slot));
        Assert.Equal(size.ToString(), run.Main.m_txtBulletResult.Text);

        run.TickTo(reload2 + reloadEnd + 1);
        Assert.Equal(0, scrMain.SpareMagazines(info, slot));
        Assert.Equal("x0", run.IconCount(slot));

        // The third press finds no magazine: no reload.
        run.TickTo(reload2 + reloadEnd + 14);
        Assert.False(run.Player.m_StatusInfo.IsExcReload);
        Assert.Equal(0, scrMain.SpareMagazines(info, slot));
    }

    /// <summary>
    /// Five frames into play, so the weapon click does not fall on the very frame in which play
    /// begins.
    /// </summary>
    private static int PlayerFrom() => PlayFrom + 5;

    [Fact]
    public void The_trace_carries_the_players_records_from_the_first_frame()
    {
        string trace = Path.Combine(_dir, "trace.jsonl");
        HeadlessHost.Run(new RavelholdGame(), new RunOptions
        {
            Frames = PlayFrom + 3, Seed = 5, DataDirectory = _dir, TracePath = trace,
            Script = InputScript.Parse($"5 click btnGameStartNormal\n{PlayFrom + 1} touch 1 {FireAt.Value} began\n"),
        });
        // The trace holds one JSON document per line, one line per frame, so a line's index is its
        // frame number.
        var lines = File.ReadAllLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("Default", lines[0].GetProperty("player").GetProperty("UseWeaponType").GetString());
        Assert.Equal(999, lines[PlayFrom].GetProperty("player").GetProperty("MutekiIntervalCount").GetInt32());
        // The touch begins at frame 106 and the run is 108 frames long, so the last record comes
        // just after the first shot: one bullet fired and 14 - 1 = 13 shown.
        Assert.Equal(1, lines[^1].GetProperty("player").GetProperty("Bullet_A_Count").GetInt32());
        Assert.Equal("13", lines[^1].GetProperty("texts").GetProperty("bullets").GetString());
    }
}
