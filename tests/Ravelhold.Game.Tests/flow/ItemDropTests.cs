using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The frame loop's item boxes in the driver's fixture: the hold-back countdown per gun, the coin each let-go gun
/// draws, the requests to the box, and the award of a broken box. Nothing else in the fixture draws random numbers
/// while the player stands idle, so a source of the same seed tells a test every coin the loop draws.
/// </summary>
public sealed class ItemDropTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>A stage in play (its first frame run) with these guns owned; every owned gun B to E has 2 spare magazines.</summary>
    private static FlowFixture Playing(int[] owned)
    {
        var f = new FlowFixture();
        f.Run(2);
        arrWeaponIconStatus = owned;
        f.StartPlayingFromTitle();
        Assert.True(GamePlayFlag);
        return f;
    }

    private static scrPlayer.clsPlayerInfo Info(FlowFixture f) => f.Main.m_scrPlayer.m_PlayerInfo;

    private static string IconCount(FlowFixture f, int slot)
        => f.Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetChild(WeaponIconChildren.Count).GetComponent<UiText>()!.Text;

    private static int Plays(FlowFixture f, string clip)
    {
        var audio = f.Scene.Audio;
        int n = 0;
        for (int i = 0; i < audio.RecentPlayCount; i++)
            if (audio.GetRecentPlay(i).ClipName == clip) n++;
        return n;
    }

    /// <summary>The first seed whose first coins (uniform in {0, 1}) are these.</summary>
    private static ulong SeedStartingWith(params int[] coins)
    {
        for (ulong seed = 1; ; seed++)
        {
            var r = new RandomSource(seed);
            bool match = true;
            foreach (int c in coins) match &= r.Range(0, 2) == c;
            if (match) return seed;
        }
    }

    [Fact]
    public void A_stage_is_set_up_with_every_gun_held_back_its_count_at_zero_and_the_box_at_rest()
    {
        var f = new FlowFixture();
        f.Run(2);
        arrItemGetFlag = [false, false, false, false, false];
        arrItemGetWaitCount = [9, 9, 9, 9, 9];
        f.ItemBox.Box.StartJob(2, 3);

        f.Run(51, "btnGameStartNormal");   // the stage is set up in the curtain's 51st frame

        Assert.Equal([true, true, true, true, true], arrItemGetFlag);
        Assert.Equal([0, 0, 0, 0, 0], arrItemGetWaitCount);
        var box = f.ItemBox.Box;
        Assert.False(box.m_ExecFlag);
        Assert.False(f.ItemBox.Body.Simulated);
        Assert.Equal(ItemBoxRig.DropPoint, box.Transform.Position);

        // The opening curtain counts nothing; in play, B, which has its spare magazines, does not count either
        // (the guns not owned have none and count, but never get a box).
        f.Run(49);
        Assert.False(GamePlayFlag);
        Assert.Equal([0, 0, 0, 0, 0], arrItemGetWaitCount);
        f.Run(200);
        Assert.True(GamePlayFlag);
        Assert.True(arrItemGetFlag[1]);
        Assert.Equal(0, arrItemGetWaitCount[1]);
        Assert.Equal(200, arrItemGetWaitCount[2]);
        Assert.False(box.m_ExecFlag);
    }

    [Theory]
    [InlineData(1, 600)]
    [InlineData(2, 500)]
    [InlineData(3, 500)]
    [InlineData(4, 1500)]
    public void An_empty_gun_waits_out_its_hold_back_and_then_a_box_drops_on_the_first_coin_that_comes_up(int slot, int holdBack)
    {
        var f = Playing([1, 0, 0, 0, 0]);
        scrMain.SpareMagazines(Info(f), slot) = 0;
        var box = f.ItemBox.Box;

        f.Run(holdBack);
        Assert.True(arrItemGetFlag[slot]);
        Assert.Equal(holdBack, arrItemGetWaitCount[slot]);

        // From the next frame on, a coin a frame: here two tails, then heads.
        ulong seed = SeedStartingWith(0, 0, 1);
        f.Scene.Random.Reseed(seed);
        for (int k = 0; k < 2; k++)
        {
            f.Run(1);
            Assert.False(arrItemGetFlag[slot]);
            Assert.Equal(0, arrItemGetWaitCount[slot]);
            Assert.False(box.m_ExecFlag);
        }
        f.Run(1);
        Assert.True(box.m_ExecFlag);
        Assert.Equal((slot, 3), (box.m_ItemType, box.m_Option));
        Assert.True(arrItemGetFlag[slot]);

        // The guns that kept their magazines never counted.
        for (int other = 1; other < GunSlots.Count; other++)
        {
            if (other == slot) continue;
            Assert.True(arrItemGetFlag[other]);
            Assert.Equal(0, arrItemGetWaitCount[other]);
        }
    }

    [Fact]
    public void When_two_guns_come_up_together_the_first_gets_the_box_and_both_wait_again_and_a_request_while_it_falls_is_lost()
    {
        var f = Playing([1, 0, 0, -1, -1]);
        var box = f.ItemBox.Box;
        scrMain.SpareMagazines(Info(f), 1) = 0;
        scrMain.SpareMagazines(Info(f), 2) = 0;
        arrItemGetFlag[1] = false;
        arrItemGetFlag[2] = false;
        f.Scene.Random.Reseed(SeedStartingWith(1, 1));
        f.Run(1);

        Assert.True(box.m_ExecFlag);
        Assert.Equal(1, box.m_ItemType);
        Assert.True(arrItemGetFlag[1]);
        Assert.True(arrItemGetFlag[2]);

        // The rig's box hangs where it was dropped, still falling, when C has waited out its 500 frames again.
        f.Run(500);
        Assert.True(arrItemGetFlag[2]);
        f.Scene.Random.Reseed(SeedStartingWith(1));
        f.Run(1);
        Assert.True(arrItemGetFlag[2]);
        Assert.Equal(0, arrItemGetWaitCount[2]);
        Assert.Equal(1, box.m_ItemType);
        Assert.True(box.m_ExecFlag);
    }

    [Fact]
    public void Every_owned_gun_let_go_draws_its_coin_whatever_its_magazines_and_a_gun_not_owned_draws_none()
    {
        var f = Playing([1, 0, 0, -1, 0]);
        var box = f.ItemBox.Box;
        // B is empty; C has magazines; D is not owned; all three are let go. E still waits.
        scrMain.SpareMagazines(Info(f), 1) = 0;
        scrMain.SpareMagazines(Info(f), 3) = 0;
        arrItemGetFlag[1] = arrItemGetFlag[2] = arrItemGetFlag[3] = false;

        // A frame draws B's coin, then C's: B's coins are the even draws. Were C's draw skipped (or D's made), B
        // would take the odd draws as well; this seed tells the two apart.
        ulong seed = 0;
        int expected = 0;
        for (ulong s = 1; seed == 0; s++)
        {
            var even = new RandomSource(s);
            var all = new RandomSource(s);
            int FirstHeads(RandomSource r, bool pairs)
            {
                for (int frame = 1; ; frame++)
                {
                    int coin = r.Range(0, 2);
                    if (pairs) r.Range(0, 2);
                    if (coin == 1) return frame;
                }
            }
            int right = FirstHeads(even, pairs: true), wrong = FirstHeads(all, pairs: false);
            if (right != wrong && right <= 8) (seed, expected) = (s, right);
        }
        f.Scene.Random.Reseed(seed);
        int frames = 0;
        while (!box.m_ExecFlag && frames < 20)
        {
            f.Run(1);
            frames++;
        }

        Assert.Equal(expected, frames);
        Assert.Equal(1, box.m_ItemType);
        Assert.False(arrItemGetFlag[2]);   // C drew, and having magazines asked for nothing
        Assert.False(arrItemGetFlag[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_broken_box_gives_its_gun_three_magazines_and_a_full_one_and_slides_the_guns_picture_in(int slot)
    {
        var f = Playing([1, 0, 0, 0, 0]);
        var info = Info(f);
        scrMain.SpareMagazines(info, slot) = 0;
        scrMain.ShotsFired(info, slot) = 5;
        var box = f.ItemBox.Box;
        (box.m_ItemType, box.m_Option, box.m_DestroyedFlag) = (slot, 3, true);

        f.Run(1);

        Assert.False(box.m_DestroyedFlag);
        Assert.Equal(3, scrMain.SpareMagazines(info, slot));
        Assert.Equal(0, scrMain.ShotsFired(info, slot));
        Assert.Equal("x3", IconCount(f, slot));
        for (int other = 1; other < GunSlots.Count; other++)
            if (other != slot) Assert.Equal(2, scrMain.SpareMagazines(info, other));
        Assert.Equal(0, SelectedWeaponIndex);
        var board = f.ItemBox.Board;
        Assert.Same(f.ItemBox.Icons[slot], board.Picture.Sprite);
        Assert.True(board.m_acItemGetBoard.IsInState(scrItemGetBoard.MoveState));

        f.Run(ItemBoxRig.Slide.EndFrame);
        Assert.Equal(1, Plays(f, "SlotItemGet"));
        Assert.True(board.m_Anime_Move_End);
    }

    [Fact]
    public void Bullets_that_break_the_box_together_are_handed_out_as_one_box()
    {
        var f = Playing([1, 0, -1, -1, -1]);
        scrMain.SpareMagazines(Info(f), 1) = 0;
        f.ItemBox.DropInView(1);
        var bullets = new[] { f.ItemBox.Bullet("Bullet_B"), f.ItemBox.Bullet("Bullet_B"), f.ItemBox.Bullet("Bullet_A") };
        f.Run(1);
        foreach (var b in bullets) f.ItemBox.Through(b);
        f.Run(2);

        Assert.Equal(3, Plays(f, "ItemBoxBreak_A"));
        Assert.Equal(3, scrMain.SpareMagazines(Info(f), 1));
        Assert.Equal("x3", IconCount(f, 1));
        Assert.False(f.ItemBox.Box.m_DestroyedFlag);
    }
}
