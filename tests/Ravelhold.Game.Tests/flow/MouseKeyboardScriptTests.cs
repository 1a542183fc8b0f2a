using System.Globalization;
using System.Numerics;
using System.Text;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The whole game on the headless host played with a mouse and keys from input scripts: pointer moves, the left and
/// right buttons, the wheel and the keys, mapped to the game's touches by the game itself.
/// </summary>
public class MouseKeyboardScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-mouse-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ScriptedRun Start(string script, string? weaponData = null) => ScriptedRun.Start(_dir, script, weaponData);

    /// <summary>Where things are on the 1280 × 720 screen, read off a scene in play.</summary>
    private sealed record Places(string Fire, string Reload, string[] GunIcons, string Start);

    private static readonly Lazy<Places> At = new(() =>
    {
        var (scene, main) = ScriptedRun.BuiltScene();
        string Of(Vector3 world) => ScriptedRun.ScreenOf(main, world);
        string Centre(string button)
        {
            var r = scene.FindObject(button)!.GetComponent<UiGraphic>()!.ScreenRect;
            return string.Create(CultureInfo.InvariantCulture, $"{r.Center.X:0.0} {r.Center.Y:0.0}");
        }
        var icons = new string[5];
        for (int i = 0; i < 5; i++) icons[i] = Centre(WeaponIconBarBuilder.ButtonName(i));
        return new Places(Of(main.m_FireButton.Transform.Position), Of(main.m_ReloadButton.Transform.Position), icons, Centre("btnGameStartNormal"));
    });

    /// <summary>A point of the street ahead of the player, clear of every control.</summary>
    private const string Street = "900 420";

    private const int PlayFrom = 105;   // a start press at frame 5 plays from here

    /// <summary>Gun A's shots, held: one every so many frames.</summary>
    private const int Pace = PlayerClips.FireA_End + 1;

    public static TheoryData<string> FireHolds => new() { "mouse_left on the street", "mouse_left on the fire button", "space" };

    [Theory]
    [MemberData(nameof(FireHolds))]
    public void Holding_fire_with_the_mouse_or_space_fires_at_the_guns_pace_and_counts_the_bullets_down(string how)
    {
        int from = PlayFrom + 10, to = from + 4 * Pace + 1;
        string key = how == "space" ? "space" : "mouse_left";
        var script = new StringBuilder()
            .AppendLine("5 click btnGameStartNormal")
            .AppendLine($"{PlayFrom} pointer {(how.EndsWith("fire button", StringComparison.Ordinal) ? At.Value.Fire : Street)}")
            .AppendLine($"{from} key {key} down")
            .AppendLine($"{to} key {key} up")
            .ToString();
        var run = Start(script);
        var shots = new List<int>();
        var texts = new List<string>();
        int before = 0;
        while (run.Frame < to + 40)
        {
            run.Tick();
            int n = run.ShotsOf(0);
            if (n > before) shots.Add(run.Frame);
            before = n;
            if (run.Frame >= from) texts.Add(run.Main.m_txtBulletResult.Text);
        }
        Assert.Equal([from, from + Pace, from + 2 * Pace, from + 3 * Pace, from + 4 * Pace], shots);
        Assert.Equal(["14", "13", "12", "11", "10", "9"], texts.Distinct());
        Assert.Equal("9", texts[^1]);
    }

    [Fact]
    public void A_click_within_one_frame_on_the_street_fires_one_shot()
    {
        var run = Start($"5 click btnGameStartNormal\n{PlayFrom} pointer {Street}\n{PlayFrom + 5} key mouse_left down\n{PlayFrom + 5} key mouse_left up\n");
        run.TickTo(PlayFrom + 60);
        Assert.Equal(1, run.ShotsOf(0));
        Assert.Equal("13", run.Main.m_txtBulletResult.Text);
    }

    public static TheoryData<string> Reloads => new() { "key mouse_right", "key r", "left click on the reload button" };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void The_right_button_R_or_a_click_on_the_reload_button_reloads_once_per_press(string how)
    {
        int fire = PlayFrom + 5, reload = fire + 3 * Pace + 20, held = 40;
        var script = new StringBuilder()
            .AppendLine("5 click btnGameStartNormal")
            .AppendLine($"{fire} key space down")
            .AppendLine($"{fire + 2 * Pace + 1} key space up");
        if (how == "left click on the reload button")
            script.AppendLine($"{reload - 1} pointer {At.Value.Reload}").AppendLine($"{reload} key mouse_left down").AppendLine($"{reload + held} key mouse_left up");
        else
        {
            string key = how["key ".Length..];
            script.AppendLine($"{reload} key {key} down").AppendLine($"{reload + held} key {key} up");
        }
        var run = Start(script.ToString());
        run.TickTo(reload - 1);
        Assert.Equal(3, run.ShotsOf(0));
        Assert.Equal("11", run.Main.m_txtBulletResult.Text);

        run.TickTo(reload);
        Assert.True(run.Player.m_StatusInfo.IsExcReload, "the reload starts in the frame of the press");
        run.TickTo(reload + held + PlayerClips.ReloadA_End + 10);
        // Held down for longer than the reload, it still asked for one: one magazine used, the magazine full.
        Assert.Equal((0, 99998), (run.ShotsOf(0), run.Player.m_PlayerInfo.Magazine_A_Count));
        Assert.Equal("14", run.Main.m_txtBulletResult.Text);
        Assert.False(run.Player.m_StatusInfo.IsExcReload);
    }

    public static TheoryData<string, string, string> GunChanges => new()
    {
        // weapon data, the steps (one every 20 frames), the selected slot after each
        { "1,0,0,0,0", "key 3|wheel -1|wheel 1|wheel -3|wheel 1|key 1|key 5|wheel -1", "2,3,2,0,4,0,4,0" },
        // A, B and D owned: the wheel skips C and E, keys for them change nothing
        { "1,0,-1,0,-1", "wheel -1|wheel -1|wheel -1|wheel 1|key 3|key 5|wheel 2", "1,3,0,3,3,3,0" },
        // only A: nothing to step to
        { "1,-1,-1,-1,-1", "wheel -1|wheel 1|key 2", "0,0,0" },
    };

    [Theory]
    [MemberData(nameof(GunChanges))]
    public void Keys_1_to_5_pick_guns_and_the_wheel_steps_through_the_owned_ones(string weaponData, string steps, string slots)
    {
        var script = new StringBuilder().AppendLine("5 click btnGameStartNormal");
        var each = steps.Split('|');
        for (int i = 0; i < each.Length; i++)
        {
            int frame = PlayFrom + 5 + 20 * i;
            var parts = each[i].Split(' ');
            if (parts[0] == "key") script.AppendLine($"{frame} key {parts[1]} down").AppendLine($"{frame + 1} key {parts[1]} up");
            else script.AppendLine($"{frame} wheel {parts[1]}");
        }
        var run = Start(script.ToString(), weaponData + "\n");
        var seen = new List<int>();
        for (int i = 0; i < each.Length; i++)
        {
            run.TickTo(PlayFrom + 5 + 20 * i + 10);
            seen.Add(SelectedWeaponIndex);
            Assert.Equal(GunSlots.WeaponType(SelectedWeaponIndex), run.Player.m_PlayerInfo.UseWeaponType);
        }
        Assert.Equal(slots, string.Join(",", seen));
        for (int slot = 0; slot < 5; slot++) Assert.Equal(0, run.ShotsOf(slot));
    }

    [Fact]
    public void Where_a_left_press_begins_decides_it_a_gun_icon_is_pressed_not_fired_at_and_the_street_fires_even_over_the_bar()
    {
        var icons = At.Value.GunIcons;
        var script = new StringBuilder()
            .AppendLine("5 click btnGameStartNormal")
            // Down on gun B's icon, dragged onto the street, held, let go: gun B, and not a shot.
            .AppendLine($"{PlayFrom + 5} pointer {icons[1]}")
            .AppendLine($"{PlayFrom + 6} key mouse_left down")
            .AppendLine($"{PlayFrom + 7} key mouse_left up")
            .AppendLine($"{PlayFrom + 20} key mouse_left down")
            .AppendLine($"{PlayFrom + 22} pointer {Street}")
            .AppendLine($"{PlayFrom + 60} key mouse_left up")
            // Down on the street, dragged over the bar: it keeps firing.
            .AppendLine($"{PlayFrom + 80} key mouse_left down")
            .AppendLine($"{PlayFrom + 81} pointer {icons[3]}")
            .AppendLine($"{PlayFrom + 125} key mouse_left up")
            .ToString();
        var run = Start(script, "1,0,0,0,0\n");
        run.TickTo(PlayFrom + 70);
        Assert.Equal(1, SelectedWeaponIndex);
        Assert.Equal(0, run.ShotsOf(1));
        run.TickTo(PlayFrom + 140);
        Assert.Equal(1, SelectedWeaponIndex);
        Assert.InRange(run.ShotsOf(1), 4, 45);
    }

    [Fact]
    public void A_left_click_on_the_title_button_starts_the_run()
    {
        var run = Start($"3 pointer {At.Value.Start}\n5 key mouse_left down\n6 key mouse_left up\n");
        run.TickTo(7);
        Assert.True(CurtainCloseFlag);
        Assert.Equal(1, GameDifficult);
        run.TickTo(PlayFrom + 2);
        Assert.True(GamePlayFlag);
        Assert.Equal(0, run.ShotsOf(0));   // the click that started the run fired nothing
    }
}
