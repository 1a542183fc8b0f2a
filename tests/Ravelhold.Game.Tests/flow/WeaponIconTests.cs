/*
 * Plays the weapon bar through the game's own stage start, icon taps and retries, and checks that
 * its parts agree: the static arrWeaponIconStatus, the icons and magazine counts, the bullets text
 * and the gun the player holds. In the status array 1 is the selected gun, 0 an owned one and -1
 * one not owned. These arrays are static, so a test that wants other values sets them once its
 * fixture exists and before the stage starts. Ownership read from a data file has its own class,
 * which must write the file before building the fixture.
 */
using Ravelhold.Game.Flow;
using Ravelhold.Game.Tests.Player;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrEnum;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

public class WeaponIconTests
{
    /// <summary>
    /// The child order under the weapon control is the slot order, 0 for gun A to 4 for gun E. The
    /// picture sits on the slot object itself and the magazine count on that object's first child.
    /// </summary>
    private static UiImage Picture(FlowFixture f, int slot) => f.Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetComponent<UiImage>()!;

    private static UiText Count(FlowFixture f, int slot) => f.Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetChild(0).GetComponent<UiText>()!;

    /// <summary>
    /// The log of recent plays is cleared first, so the list holds only what the action itself
    /// sounded and nothing from the stage start.
    /// </summary>
    private static List<string> SoundsOf(FlowFixture f, Action act)
    {
        f.Scene.Audio.ClearRecentPlays();
        act();
        var sounds = new List<string>();
        for (int i = 0; i < f.Scene.Audio.RecentPlayCount; i++) sounds.Add(f.Scene.Audio.GetRecentPlay(i).ClipName);
        return sounds;
    }

    [Fact]
    public void A_stage_starts_with_gun_A_selected_at_x99_owned_guns_with_two_magazines_and_the_others_shown_as_not_owned()
    {
        var f = new FlowFixture();
        f.StartPlaying();   // default ownership: A and B
        var p = f.Player.Component;

        Assert.Equal([1, 0, -1, -1, -1], arrWeaponIconStatus);
        // The x99 of gun A is a fixed label, not its count: the magazine number checked below is
        // 99999. For the other guns the text is the number itself.
        Assert.Equal(["x99", "x2", "x0", "x0", "x0"], Enumerable.Range(0, 5).Select(i => Count(f, i).Text));
        Assert.Equal([true, true, false, false, false], Enumerable.Range(0, 5).Select(i => Count(f, i).Enabled));
        Assert.Same(f.IconSelected[0], Picture(f, 0).Sprite);
        Assert.Same(f.IconNotSelected[1], Picture(f, 1).Sprite);
        Assert.All(new[] { 2, 3, 4 }, i => Assert.Same(f.IconNotOwned, Picture(f, i).Sprite));
        Assert.Equal((99999, 2, 0, 0, 0), (p.m_PlayerInfo.Magazine_A_Count, p.m_PlayerInfo.Magazine_B_Count,
            p.m_PlayerInfo.Magazine_C_Count, p.m_PlayerInfo.Magazine_D_Count, p.m_PlayerInfo.Magazine_E_Count));
        Assert.Equal(emWeaponType.Default, p.m_PlayerInfo.UseWeaponType);
        Assert.Equal("Player_Default_A", f.Player.Animator.CurrentStateName());
        Assert.Equal(0, SelectedWeaponIndex);
        Assert.Equal([1, 1, 1, 1, 1], arrWeaponOpton);
        Assert.Equal(new int[5], arrWeaponBulletAddCount);
        // The full magazine of gun A, with no shot fired yet.
        Assert.Equal("14", f.Main.m_txtBulletResult.Text);
    }

    // 1: two more; 2: six more; 3: three more; 99: exactly four; anything else: none. Each also fills the gun.
    [Theory]
    [InlineData(1, 2, 5)]
    [InlineData(2, 6, 9)]
    [InlineData(3, 3, 6)]
    [InlineData(99, 4, 4)]
    [InlineData(0, 0, 3)]
    [InlineData(7, 0, 3)]
    public void The_magazine_options(int option, int atStageStart, int onTopOfThree)
    {
        var f = new FlowFixture();
        f.Run(2);
        // All five guns are owned here, because a gun at -1 would get no magazines whatever its
        // option. Both arrays are set before the start press, so that the stage's set-up works
        // from them.
        arrWeaponIconStatus = [1, 0, 0, 0, 0];
        arrWeaponOpton = [option, option, option, option, option];
        f.StartPlayingFromTitle();
        var info = f.Player.Component.m_PlayerInfo;
        // From an empty start the option alone decides: option 2 gives 0 + 6 = 6 here, and later 3
        // + 6 = 9. Option 99 sets the number instead of adding to it, so both moments read 4.
        Assert.Equal([atStageStart, atStageStart, atStageStart, atStageStart],
            new[] { info.Magazine_B_Count, info.Magazine_C_Count, info.Magazine_D_Count, info.Magazine_E_Count });
        Assert.Equal($"x{atStageStart}", Count(f, 2).Text);
        Assert.Equal("x99", Count(f, 0).Text);
        Assert.Equal([1, 1, 1, 1, 1], arrWeaponOpton);   // spent

        // Later in the stage (an item box): on top of what the gun has, and a full magazine.
        info.Magazine_C_Count = 3;
        // Bullet_C_Count counts shots fired from the magazine, so 4 is a partly used one and the 0
        // expected below is a full one.
        info.Bullet_C_Count = 4;
        f.Main.WeaponIconSetting(2, option);
        Assert.Equal((onTopOfThree, 0), (info.Magazine_C_Count, info.Bullet_C_Count));
        Assert.Equal($"x{onTopOfThree}", Count(f, 2).Text);
    }

    [Fact]
    public void A_gun_not_owned_gets_nothing_and_gun_A_always_reads_x99_with_its_magazine_untouched()
    {
        var f = new FlowFixture();
        f.StartPlaying();
        var info = f.Player.Component.m_PlayerInfo;
        // Gun C is at -1 by default, so the call must leave both the missing magazines and these 4
        // spent bullets alone.
        info.Bullet_C_Count = 4;
        f.Main.WeaponIconSetting(2, 3);
        Assert.Equal((0, 4), (info.Magazine_C_Count, info.Bullet_C_Count));
        Assert.Equal("x0", Count(f, 2).Text);

        info.Bullet_A_Count = 5;
        info.Magazine_A_Count = 12;
        f.Main.WeaponIconSetting(0, 3);
        // The 12 goes back to 99999 rather than becoming 12 + 3, and the 5 shots already fired
        // stay fired: unlike the other guns, A is not refilled.
        Assert.Equal((99999, 5), (info.Magazine_A_Count, info.Bullet_A_Count));
        Assert.Equal("x99", Count(f, 0).Text);
    }

    [Fact]
    public void Tapping_an_owned_gun_selects_it_and_the_player_takes_it()
    {
        var f = new FlowFixture();
        f.StartPlaying();
        // The icons, status, weapon type and animation are checked with no frame run in between,
        // so they must change within the click call. Only the bullets text is read a frame later.
        var sounds = SoundsOf(f, () => f.Main.btnWeaponIconClick(1));
        Assert.Equal(["WeaponSelect"], sounds);
        Assert.Equal([0, 1, -1, -1, -1], arrWeaponIconStatus);
        Assert.Equal(1, SelectedWeaponIndex);
        Assert.Same(f.IconNotSelected[0], Picture(f, 0).Sprite);
        Assert.Same(f.IconSelected[1], Picture(f, 1).Sprite);
        Assert.Equal(emWeaponType.AssaultRifle_1, f.Player.Component.m_PlayerInfo.UseWeaponType);
        Assert.Equal("Player_Default_B", f.Player.Animator.CurrentStateName());
        f.Run(1);
        Assert.Equal("30", f.Main.m_txtBulletResult.Text);
    }

    [Fact]
    public void Tapping_a_gun_not_owned_sounds_the_refusal_and_keeps_the_selection()
    {
        var f = new FlowFixture();
        f.StartPlaying();
        var sounds = SoundsOf(f, () => f.Main.btnWeaponIconClick(3));
        Assert.Equal(["WeaponSelectDisable"], sounds);
        Assert.Equal([1, 0, -1, -1, -1], arrWeaponIconStatus);
        Assert.Equal(0, SelectedWeaponIndex);
        Assert.Equal(emWeaponType.Default, f.Player.Component.m_PlayerInfo.UseWeaponType);
        Assert.Same(f.IconSelected[0], Picture(f, 0).Sprite);
        Assert.Same(f.IconNotOwned, Picture(f, 3).Sprite);
    }

    /// <summary>
    /// Each name picks a case of the switch below, which brings the player into that state before
    /// the tap.
    /// </summary>
    public static TheoryData<string> BusyStates => new() { "reloading", "firing", "hit", "dying", "dead" };

    [Theory]
    [MemberData(nameof(BusyStates))]
    public void No_gun_change_while_reloading_firing_hit_dying_or_dead_but_the_tap_still_sounds(string busy)
    {
        var r = new GunRange();
        switch (busy)
        {
            case "reloading": r.Step(reload: true); break;
            case "firing": r.Step(fire: true); break;
            case "hit": r.F.Player.Zones[0].m_HitFlag = true; r.Step(); break;
            // The same zone hit as in the case above, but with DamagePoint at 4 it starts the
            // death instead of a plain hit. The dead case goes on from there until the death flag
            // is set.
            case "dying": r.Info.DamagePoint = 4; r.F.Player.Zones[0].m_HitFlag = true; r.Step(); break;
            case "dead": r.Info.DamagePoint = 4; r.F.Player.Zones[0].m_HitFlag = true; r.Step(); r.IdleUntil(() => r.Status.IsDeathFlag); break;
        }
        var sounds = SoundsOf(r.F, () => r.Select(2));
        // This is the sound of an owned gun, not the refusal, so what stops the change is the
        // player's state and not the ownership.
        Assert.Equal(["WeaponSelect"], sounds);
        Assert.Equal(0, SelectedWeaponIndex);
        Assert.Equal(emWeaponType.Default, r.Info.UseWeaponType);
        Assert.Equal(1, arrWeaponIconStatus[0]);
    }
}

/// <summary>A weapon-data file that says gun A is not owned: gun A, whose magazines never run out, is owned all the same.</summary>
public class DamagedWeaponFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own directory and no weapon file
    /// carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-weapons-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The selected icon, the bullets text and the gun in the player's hands are all gun <paramref name="slot"/>, and it fires.</summary>
    private static void AssertShownAndFiringGunAgree(FlowFixture f, int slot)
    {
        var p = f.Player.Component;
        Assert.Equal(slot, SelectedWeaponIndex);
        Assert.Equal(GunSlots.WeaponType(slot), p.m_PlayerInfo.UseWeaponType);
        Assert.Same(f.IconSelected[slot], f.Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetComponent<UiImage>()!.Sprite);
        // The size comes from the game for the slot in question, so the same check serves gun A
        // and gun B.
        int size = scrMain.MagazineSize(p.m_PlayerInfo, slot);
        Assert.Equal(size.ToString(), f.Main.m_txtBulletResult.Text);

        // One touch that begins on the fire button must give exactly one shot. The text follows a
        // frame later, for gun A from 14 to 13.
        f.RunTouching((1, FlowFixture.FireButtonAt, TouchPhase.Began));
        Assert.Equal(1, scrMain.ShotsFired(p.m_PlayerInfo, slot));
        f.Run(1);
        Assert.Equal((size - 1).ToString(), f.Main.m_txtBulletResult.Text);
        while (p.m_StatusInfo.IsExcWeaponFire) f.Run(1);
    }

    /// <summary>
    /// The third file has gun B selected and A not owned. In play A takes the selection and B drops
    /// to 0, so there is still just one 1 in the array.
    /// </summary>
    [Theory]
    [InlineData("-1,0,-1,-1,-1", new[] { 1, 0, -1, -1, -1 })]
    [InlineData("-1,-1,-1,-1,-1", new[] { 1, -1, -1, -1, -1 })]
    [InlineData("-1,1,0,-1,-1", new[] { 1, 0, 0, -1, -1 })]
    public void Gun_A_is_owned_whatever_the_file_says_and_the_shown_gun_is_the_one_that_fires(string line, int[] inPlay)
    {
        TestGame.WriteWeaponData(_dir, line + "\n");
        var f = new FlowFixture(dataDirectory: _dir);
        f.StartPlaying();
        AssertShownAndFiringGunAgree(f, 0);
        Assert.True(f.Main.m_scrManageWeaponCtl.SceneObject.GetChild(0).GetChild(0).GetComponent<UiText>()!.Enabled);
        Assert.Equal(inPlay, arrWeaponIconStatus);

        // Another gun, then a retry: the stage starts again with gun A in hand and on show.
        if (inPlay[1] >= 0)
        {
            // Left out for the file with no owned gun: B stays at -1 there, and a tap would be
            // refused.
            f.Main.btnWeaponIconClick(1);
            f.Run(1);
            AssertShownAndFiringGunAgree(f, 1);
        }
        f.Main.btnRetry();
        // Enough frames to take the retry through its curtain and into play, where the fire button
        // works again.
        f.Run(101);
        AssertShownAndFiringGunAgree(f, 0);
    }
}
