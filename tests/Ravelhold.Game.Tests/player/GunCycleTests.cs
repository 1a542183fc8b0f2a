using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Player;

public class FirePacingTests
{
    // The shot takes effect at once; the fire clip's end mark re-enables firing, and the held button fires in
    // the frame after that. A mark at clip frame k thus spaces held shots k + 1 frames apart.
    [Theory]
    [InlineData(0, PlayerRig.FireEndFrame + 1)]
    [InlineData(1, PlayerRig.FireEndFrame + 1)]
    [InlineData(2, PlayerRig.ShotgunFireEndFrame + 1)]
    [InlineData(3, PlayerRig.FireEndFrame + 1)]
    [InlineData(4, PlayerRig.FireEndFrame + 1)]
    public void Holding_fire_shoots_at_the_pace_of_the_fire_clip(int slot, int period)
    {
        var r = new GunRange();
        r.Select(slot);
        var shotFrames = new List<int>();
        // Four periods hold exactly four shots, at frames 0, p, 2p and 3p; a fifth would be due at
        // 4p, just past the loop. Four shots also fit the six-round guns, so no reload resets the
        // count in between.
        for (int i = 0; i < 4 * period; i++)
        {
            // Shots counts up within the current magazine, so a rise across one Step marks the
            // frame of the shot without relying on sounds or animation.
            int before = r.Shots(slot);
            r.Step(fire: true);
            if (r.Shots(slot) > before) shotFrames.Add(i);
        }
        Assert.Equal([0, period, 2 * period, 3 * period], shotFrames);
    }

    [Fact]
    public void Gun_A_fires_14_shots_the_last_with_its_own_state_then_clicks_at_most_every_10_frames()
    {
        var r = new GunRange(ownAllGuns: false);
        var bulletTexts = new List<string>();
        var states = new List<string?>();
        int shots = 0;
        var clickFrames = new List<int>();
        // Fourteen shots take fourteen periods. The 40 extra frames are for the empty gun and
        // leave room for at least three clicks ten frames apart.
        for (int i = 0; i < 14 * (PlayerRig.FireEndFrame + 1) + 40; i++)
        {
            var sounds = r.Step(fire: true);
            bulletTexts.Add(r.F.Main.m_txtBulletResult.Text);
            // The state is read right after the Step that played the shot's sound, so it is the
            // state this shot entered and not a later one.
            if (sounds.Contains("Gun_A")) { shots++; states.Add(r.PlayerState); }
            if (sounds.Contains("BulletOut")) clickFrames.Add(i);
        }

        Assert.Equal(14, shots);
        // The button stays held on the empty gun, yet the count stops at 14: a click is not a
        // shot.
        Assert.Equal(14, r.Shots(0));
        // No pool entry may be stuck halfway: it is either in flight or has m_InitFlag set, as
        // set-up leaves it.
        Assert.All(r.P.m_lstBullet_A, b => Assert.True(b.m_MoveExecFlag || b.m_InitFlag));
        Assert.Equal(Enumerable.Repeat("Player_GunFire_A", 13).Append("Player_GunFire_A_Last"), states);
        // The bullets text counts down, one frame behind the shot that changed it, to 0.
        Assert.Equal("14", bulletTexts[0]);
        Assert.Equal("13", bulletTexts[1]);
        Assert.Equal("0", bulletTexts[^1]);
        Assert.True(clickFrames.Count >= 3);
        // Zip pairs a click with the one after it, so clicks at n, n + 10 and n + 20 give two gaps
        // of 10. The gap must be exactly 10, because the button is held throughout.
        Assert.All(clickFrames.Zip(clickFrames.Skip(1)), p => Assert.Equal(10, p.Second - p.First));
    }

    [Fact]
    public void A_bullet_still_flying_flies_on_and_the_shot_that_lands_on_it_takes_a_free_one()
    {
        var r = new GunRange(ownAllGuns: false);
        r.Step(fire: true);
        var first = r.P.m_lstBullet_A[0];
        r.Step();
        var flying = first.Transform.Position;
        r.Info.Bullet_A_Count = 0;   // the next shot lands on the same pool entry
        r.IdleUntil(() => r.Status.WeaponFireEnable);
        var sounds = r.Step(fire: true);

        Assert.Contains("Gun_A", sounds);
        Assert.Equal(1, r.Info.Bullet_A_Count);
        Assert.True(first.Transform.Position.X > flying.X);   // flew on instead of starting over at the muzzle
        Assert.Equal(1, r.P.m_lstBullet_A.Count(b => b.m_MoveExecFlag && b.m_MoveCount == 1));   // and the shot sent one
    }

    // Shots, a reload as soon as the gun allows one, and a shot: the bullets of the earlier magazine are still in
    // their flight (they fly 101 frames) when the fresh magazine's first shot comes round to the same pool entries.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    public void Every_shot_after_a_quick_reload_sends_a_bullet_from_the_muzzle(int slot, int shotsBefore)
    {
        var r = new GunRange();
        r.Select(slot);
        var pool = slot switch { 0 => r.P.m_lstBullet_A, 1 => r.P.m_lstBullet_B, _ => r.P.m_lstBullet_E };
        for (int i = 0; i < shotsBefore; i++)
        {
            r.Step(fire: true);
            r.IdleUntil(() => r.Status.WeaponFireEnable && r.Status.ReloadEnable);
        }
        r.Reload();
        Assert.All(pool.Take(shotsBefore), b => Assert.True(b.m_MoveExecFlag, "the earlier shots are still flying"));

        var muzzle = (slot switch { 0 => r.P.m_BulletSetFrame_A, 1 => r.P.m_BulletSetFrame_B, _ => r.P.m_BulletSetFrame_E }).Transform.Position;
        for (int shot = 1; shot <= 2; shot++)
        {
            int flyingBefore = pool.Count(b => b.m_MoveExecFlag);
            r.IdleUntil(() => r.Status.WeaponFireEnable);
            r.Step(fire: true);
            Assert.Equal(shot, r.Shots(slot));
            Assert.Equal(flyingBefore + 1, pool.Count(b => b.m_MoveExecFlag));
            // The new one is a frame's move out of the muzzle; the earlier ones fly on, far down the street.
            var fresh = Assert.Single(pool, b => b.m_MoveExecFlag && b.m_MoveCount == 1);
            Assert.InRange(System.Numerics.Vector3.Distance(fresh.Transform.Position, muzzle), 0.7f, 0.9f);
        }
    }

    [Fact]
    public void With_every_bullet_of_the_pool_in_flight_the_shot_starts_the_oldest_over()
    {
        var r = new GunRange(ownAllGuns: false);
        var pool = r.P.m_lstBullet_A;
        var muzzle = r.P.m_BulletSetFrame_A.Transform;
        // All fourteen out, launched one a frame from entry 3 round to entry 2: entry 3 has flown longest.
        for (int k = 0; k < pool.Count; k++)
        {
            pool[(3 + k) % pool.Count].StartJob(muzzle.Position, -muzzle.Right);
            r.Step();
        }
        Assert.All(pool, b => Assert.True(b.m_MoveExecFlag));
        var before = pool.Select(b => b.Transform.Position).ToArray();

        r.Step(fire: true);
        Assert.Equal(1, r.Shots(0));
        Assert.Equal(1, pool[3].m_MoveCount);
        Assert.InRange(System.Numerics.Vector3.Distance(pool[3].Transform.Position, muzzle.Position), 0.7f, 0.9f);
        for (int k = 0; k < pool.Count; k++)
            if (k != 3) Assert.True(pool[k].Transform.Position.X > before[k].X, $"entry {k} flies on");
    }
}

public class ReloadTests
{
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 6)]
    [InlineData(3, 6)]
    [InlineData(4, 50)]
    public void A_reload_uses_up_one_spare_magazine_and_fills_the_gun_and_the_icon_shows_what_is_left(int slot, int size)
    {
        var r = new GunRange();
        r.Select(slot);
        Assert.Equal(2, r.Spare(slot));
        // One shot goes first, so that the reload has a count to set back to 0. The wait lets the
        // fire clip finish before the reload is asked for.
        r.Step(fire: true);
        r.IdleUntil(() => r.Status.WeaponFireEnable);
        Assert.Equal(1, r.Shots(slot));

        r.Reload();
        // From two spares and one shot fired, the reload leaves one spare and no shots fired.
        Assert.Equal((1, 0), (r.Spare(slot), r.Shots(slot)));
        // The text and the icon follow one frame after the reload ends, and by then
        // MagazineReloadCompFlag is down again.
        r.Step();
        Assert.Equal(size.ToString(), r.F.Main.m_txtBulletResult.Text);
        Assert.False(MagazineReloadCompFlag);
        Assert.Equal("x1", IconCount(r, slot));

        // A full magazine is thrown away all the same.
        r.Reload();
        Assert.Equal(0, r.Spare(slot));
        r.Step();
        Assert.Equal("x0", IconCount(r, slot));
    }

    // A reload ends, and in the very next frame the player takes another gun, before the frame loop has shown the
    // reload on the icons: each icon still shows its own gun's spare magazines.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 4)]
    [InlineData(4, 1)]
    public void A_gun_change_right_after_a_reload_leaves_every_icon_with_its_own_count(int reloaded, int next)
    {
        var r = new GunRange();
        r.Select(reloaded);
        r.Reload();
        Assert.True(MagazineReloadCompFlag, "the reload's end is not shown yet");
        r.Select(next);
        Assert.Equal(next, SelectedWeaponIndex);
        r.Step();

        Assert.False(MagazineReloadCompFlag);
        Assert.Equal(1, r.Spare(reloaded));
        Assert.Equal("x1", IconCount(r, reloaded));
        Assert.Equal(next == 0 ? "x99" : "x2", IconCount(r, next));
    }

    [Fact]
    public void Gun_A_reloads_from_its_unlimited_magazines_without_telling_the_icon()
    {
        var r = new GunRange(ownAllGuns: false);
        r.Step(fire: true);
        r.IdleUntil(() => r.Status.WeaponFireEnable);
        bool reported = false;
        r.Step(reload: true);
        // The flag is looked at after every frame for twice the length of the reload clip, so a
        // report at the clip's end would be caught.
        for (int i = 0; i < 2 * PlayerRig.ReloadEndFrame; i++) { r.Step(); reported |= MagazineReloadCompFlag; }
        Assert.False(reported);
        // Gun A does pay a magazine, 99999 becoming 99998, but its icon keeps showing x99.
        Assert.Equal((99998, 0), (r.Info.Magazine_A_Count, r.Info.Bullet_A_Count));
        Assert.Equal("x99", IconCount(r, 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Without_a_spare_magazine_no_reload_starts_and_the_refusal_sounds_at_most_every_30_frames(int slot)
    {
        var r = new GunRange();
        r.Select(slot);
        // SpareMagazines returns a reference, so this assignment changes the player's own counter
        // for the slot.
        scrMain.SpareMagazines(r.Info, slot) = 0;
        // The throttle starts the stage at 0: the first refusal can sound 30 frames into play.
        r.IdleUntil(() => r.Info.MagazineOutInterval == 30);
        var refusals = new List<int>();
        // Taps fall on even frames. The throttle is open at frame 0, and 30, 60 and 90 are even
        // too, so a tap lands on the very frame it opens again.
        for (int i = 0; i < 100; i++)
        {
            // Tap, let go, tap, ...: a request every other frame.
            if (r.Step(reload: i % 2 == 0).Contains("WeaponSelectDisable")) refusals.Add(i);
            Assert.False(r.Status.IsExcReload);
        }
        Assert.Equal([0, 30, 60, 90], refusals);
    }

    [Fact]
    public void Gun_A_without_magazines_makes_no_refusal_sound()
    {
        var r = new GunRange(ownAllGuns: false);
        r.Info.Magazine_A_Count = 0;
        // Forty frames outlast the 30-frame throttle, so silence here cannot be put down to the
        // throttle still being closed.
        for (int i = 0; i < 40; i++) Assert.DoesNotContain("WeaponSelectDisable", r.Step(reload: i % 2 == 0));
        Assert.False(r.Status.IsExcReload);
    }

    [Fact]
    public void The_reload_clip_marks_drop_the_magazine_sound_and_end_the_reload()
    {
        var r = new GunRange();
        r.Select(1);
        var magazine = r.P.m_Magazine_B!;
        var sounds = new List<(int, string)>();
        r.Step(reload: true);
        // The press was frame 0, so i counts frames since the press. The loop runs just past the
        // end mark, so the reload has finished when the checks below run.
        for (int i = 1; i <= PlayerRig.ReloadEndFrame + 1; i++)
        {
            foreach (var s in r.Step()) sounds.Add((i, s));
            if (i == PlayerRig.ReloadDropFrame - 1) Assert.False(magazine.GetComponent<SpriteRenderer>()!.Enabled);
        }
        // A mark at clip frame k is heard k − 1 frames after the press; the drop follows in the next pass.
        Assert.Contains((PlayerRig.ReloadDropFrame - 1, "MagazineOut"), sounds);
        Assert.Contains((PlayerRig.ReloadReadyFrame - 1, "GunReady"), sounds);
        Assert.True(magazine.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(magazine.GetComponent<RigidBody2D>()!.Simulated);
        // The reload is over, but the dropped magazine's own count towards being hidden is still
        // running.
        Assert.True(r.P.m_ActionInterval.MagazineEject_B_ExecFlag);
        Assert.False(r.Status.IsExcReload);
    }

    /// <summary>
    /// The weapon control has one child per slot, and the first child of that holds the count text.
    /// Reordering either level in the scene breaks this lookup.
    /// </summary>
    private static string IconCount(GunRange r, int slot)
        => r.F.Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetChild(0).GetComponent<Platform.UI.UiText>()!.Text;
}

public class EjectionTests
{
    [Fact]
    public void Gun_D_dumps_six_cases_three_frames_apart_from_its_reload_mark_even_if_the_reload_ends_first()
    {
        var r = new GunRange();
        r.Select(3);
        var cases = r.P.m_lstCartridge_D;
        // Null means not out yet, so a case's first frame is kept and not overwritten by later
        // ones. A case that never came out turns into -1 below and fails the comparison.
        var outAt = new int?[6];
        r.Step(reload: true);
        // The sixth case is due 15 frames after the drop mark; running on to 29 frames after it
        // would also show a wrong count or a counter that failed to stop.
        for (int i = 1; i < PlayerRig.ReloadDropFrame + 30; i++)
        {
            r.Step();
            for (int k = 0; k < 6; k++)
                if (outAt[k] == null && cases[k].m_ExecFlag) outAt[k] = i;
            // The reload's end mark comes right after the first case.
            if (i == PlayerRig.ReloadDropFrame) r.P.AnimeEvent_GunReload_D(1);
        }
        int first = PlayerRig.ReloadDropFrame;
        Assert.Equal([first, first + 3, first + 6, first + 9, first + 12, first + 15], outAt.Select(v => v ?? -1));
        Assert.False(r.P.m_AnimeInfo.Cartridge_D_EjectIntervalCountFlag);
        Assert.Equal(6, r.P.m_AnimeInfo.Cartridge_D_EjectCount);
        // Ending the reload by calling its event early still costs one of the two spare magazines.
        Assert.Equal(1, r.Spare(3));
        Assert.False(r.Status.IsExcReload);
        // The magnum throws nothing at the shot.
        r.Step(fire: true);
        r.Step();
        // Cases from the reload may still be out, so m_ExecFlag alone would not tell a new one; an
        // m_ExecCount of 1 picks out a case just thrown.
        Assert.Equal(0, r.P.m_lstCartridge_D.Count(c => c.m_ExecCount == 1));
    }

    [Fact]
    public void The_shotgun_fires_one_bullet_and_throws_its_shell_at_the_fire_clips_mark()
    {
        var r = new GunRange();
        r.Select(2);
        r.Step(fire: true);
        Assert.Equal(1, r.P.m_lstBullet_C.Count(b => b.m_MoveExecFlag));
        int shellFrame = -1;
        for (int i = 1; i < PlayerRig.ShotgunFireEndFrame + 2; i++)
        {
            r.Step();
            // The -1 start value lets the first sighting through and blocks later frames, since
            // the flag stays up while the shell is out.
            if (shellFrame < 0 && r.P.m_lstCartridge_C[0].m_ExecFlag) shellFrame = i;
        }
        Assert.Equal(PlayerRig.ShotgunShellFrame, shellFrame);
        Assert.Equal(150, r.P.m_lstCartridge_C[0].m_ExecCountMax);
        Assert.Equal(1, r.P.m_lstCartridge_C.Count(c => c.m_ExecFlag));
        Assert.Equal(1, r.P.m_lstBullet_C.Count(b => b.m_MoveExecFlag));
    }

    [Fact]
    public void A_shell_request_left_by_a_fire_phase_a_hit_cut_short_is_dropped_by_the_next_shot()
    {
        var r = new GunRange();
        r.Select(2);
        r.Step(fire: true);
        for (int i = 1; i < PlayerRig.ShotgunShellFrame; i++) r.Step();
        // The shell mark fires in this frame's animation; the hit is taken in the next frame's hook first.
        r.F.Player.Zones[1].m_HitFlag = true;
        r.Step();
        Assert.True(r.Status.IsExcHit);
        // The request has been raised but the hit kept it from being served, so it is still
        // pending while no shell is out.
        Assert.True(r.P.m_AnimeInfo.Cartridge_C_EjectFlag);
        Assert.False(r.P.m_lstCartridge_C[0].m_ExecFlag);

        r.IdleUntil(() => r.Status.WeaponFireEnable);
        var thrown = new List<(int Entry, int Frame)>();
        var shells = r.P.m_lstCartridge_C;
        for (int i = 0; i < PlayerRig.ShotgunFireEndFrame; i++)
        {
            // Fire is pressed in frame 0 and then let go, so one shot is measured. A leftover
            // request would show up as a shell well before the shell mark.
            r.Step(fire: i == 0);
            for (int k = 0; k < shells.Count; k++)
                if (shells[k].m_ExecFlag && shells[k].m_ExecCount == 1) thrown.Add((k, i));
        }
        // One shell, the first of the ring, at the new shot's own mark, not at once from the old request.
        Assert.Equal([(0, PlayerRig.ShotgunShellFrame)], thrown);
    }

    [Theory]
    [InlineData(0, 80, false)]
    [InlineData(1, 80, false)]
    [InlineData(4, 80, true)]
    public void Guns_A_B_and_E_throw_a_cartridge_with_every_shot(int slot, int life, bool dropsForward)
    {
        var r = new GunRange();
        r.Select(slot);
        var pool = slot switch { 0 => r.P.m_lstCartridge_A, 1 => r.P.m_lstCartridge_B, _ => r.P.m_lstCartridge_E };
        r.Step(fire: true);
        Assert.True(pool[0].m_ExecFlag);
        Assert.Equal(life, pool[0].m_ExecCountMax);
        Assert.True(pool[0].GetComponent<SpriteRenderer>()!.Enabled);
        r.Step();
        // For guns A and B both comparisons below must be false, so X is at most 0 and Y at least
        // 0; for gun E both must be true.
        var v = pool[0].GetComponent<RigidBody2D>()!.Velocity;
        // Back and up behind the player, or (the second rifle) forward and down.
        Assert.Equal(dropsForward, v.X > 0);
        Assert.Equal(dropsForward, v.Y < 0);
    }

    [Fact]
    public void The_rifle_cartridge_ring_wraps_after_its_last_entry()
    {
        var r = new GunRange();
        r.Select(1);
        // Pretends 29 cartridges were thrown, so the next uses entry 29, the last of 30. The
        // counter then rests at 30 and wraps when the following shot needs an entry: that one
        // takes entry 0 and leaves 1.
        r.Info.Cartridge_B_Count = 29;
        r.Step(fire: true);
        Assert.Equal(30, r.Info.Cartridge_B_Count);
        Assert.True(r.P.m_lstCartridge_B[29].m_ExecFlag);
        r.IdleUntil(() => r.Status.WeaponFireEnable);
        r.Step(fire: true);
        Assert.Equal(1, r.Info.Cartridge_B_Count);
        Assert.True(r.P.m_lstCartridge_B[0].m_ExecFlag);
    }
}

public class MagazineTimerTests
{
    /// <summary>
    /// Reloads the slot's gun and returns the frame in which its magazine first shows. Slots other
    /// than 0 and 1 get gun E's magazine, so slots 2 and 3 must not be passed.
    /// </summary>
    private static int DropAndWatch(GunRange r, int slot, out SpriteRenderer picture)
    {
        r.Select(slot);
        r.Step(reload: true);
        var magazine = slot switch { 0 => r.P.m_Magazine_A!, 1 => r.P.m_Magazine_B!, _ => r.P.m_Magazine_E! };
        picture = magazine.GetComponent<SpriteRenderer>()!;
        // A lambda cannot capture an out parameter, so the wait needs this local copy.
        var shown = picture;
        r.IdleUntil(() => shown.Enabled);
        return r.Frame;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_dropped_magazine_is_hidden_where_it_lies_in_the_151st_pass(int slot)
    {
        var r = new GunRange();
        int dropped = DropAndWatch(r, slot, out var picture);
        var shown = picture;
        r.IdleUntil(() => !shown.Enabled);
        // The drop frame itself is pass 1, so pass 151 comes 150 frames later.
        Assert.Equal(dropped + 150, r.Frame);
        var body = picture.GetComponent<RigidBody2D>()!;
        Assert.False(body.Simulated);
        Assert.Equal(0, r.P.m_ActionInterval.MagazineEjectExecCount);
    }

    [Fact]
    public void Two_falling_magazines_share_one_count_the_first_hides_early_and_the_second_counts_on_from_0()
    {
        var r = new GunRange();
        int droppedB = DropAndWatch(r, 1, out var pictureB);
        // The first reload must be over before DropAndWatch selects another gun, as guns do not
        // change during a reload.
        r.IdleUntil(() => !r.Status.IsExcReload);
        // Gun E drops its magazine 50 frames after B's.
        r.IdleUntil(() => r.Frame == droppedB + 50 - PlayerRig.ReloadDropFrame - 1);
        // The wait above stops one frame before the press. The press then falls on droppedB + 50 -
        // ReloadDropFrame, and the drop follows ReloadDropFrame frames later, at droppedB + 50.
        int droppedE = DropAndWatch(r, 4, out var pictureE);
        Assert.Equal(droppedB + 50, droppedE);

        var b = pictureB;
        // B alone brings the count to 50 in 50 frames; then both add to it, 2 a frame, so another
        // 50 frames bring it to 150. Hiding B sets it back to 0, and E needs 150 more frames by
        // itself.
        r.IdleUntil(() => !b.Enabled);
        // From E's drop both add 1 a pass: B's pass finds the count past 150 after 100 of its own.
        Assert.Equal(droppedB + 100, r.Frame);
        Assert.True(pictureE.Enabled);
        var e = pictureE;
        r.IdleUntil(() => !e.Enabled);
        Assert.Equal(droppedB + 100 + 150, r.Frame);
    }

    [Fact]
    public void A_magazine_dropped_just_before_the_stage_ends_stays_where_it_fell()
    {
        var r = new GunRange();
        DropAndWatch(r, 1, out var picture);
        EnemyAliveCount = 0;
        r.Step();
        // Twice the usual 150 frames pass, and the picture stays on because the count no longer
        // advances once the stage is over.
        r.F.Run(300);
        Assert.True(picture.Enabled);
        Assert.False(r.P.m_GunRay.ActiveSelf);
    }
}
