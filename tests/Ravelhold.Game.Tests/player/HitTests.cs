/*
 * Checks how the player takes damage, becomes invulnerable, dies and is set up for a stage, by
 * running a simulated game frame by frame and reading its state afterwards. The hit tests start
 * from a GunRange already in play, raise a zone's hit flag between frames, step, and compare
 * damage, sounds, icons and animation state. The zone tests begin one stage earlier, with a
 * physics contact that should raise that flag. The set-up tests look at the pools and counts a
 * stage starts with, and at what a retry replaces. Stage values such as EnemyAliveCount are static
 * and not held by the range, so tests assign them only after the range has started its stage.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Player;

/// <summary>
/// Frame counts here are relative to the step that took the hit or the reload tap, which counts as
/// frame 0. A touch set between two steps is seen by the second one at the earliest.
/// </summary>
public class HitTests
{
    /// <summary>An enemy attack touches zone <paramref name="zone"/> before the next frame, as its trigger report would.</summary>
    private static void Touch(GunRange r, int zone = 0) => r.F.Player.Zones[zone].m_HitFlag = true;

    /// <summary>
    /// Reads the five icons in child order. They go out from the end: one hit turns off index 4,
    /// and after four hits only index 0 is still lit.
    /// </summary>
    private static bool[] LifeIcons(GunRange r)
    {
        var lives = r.P.m_LifePoint;
        return Enumerable.Range(0, 5).Select(i => lives.GetChild(i).GetComponent<SpriteRenderer>()!.Enabled).ToArray();
    }

    [Fact]
    public void A_hit_hurts_once_however_many_zones_were_touched_hides_the_last_life_icon_and_plays_the_hit()
    {
        var r = new GunRange();
        Assert.Equal([true, true, true, true, true], LifeIcons(r));
        // Three zones are touched before a single step, so the frame finds three flags at once. It
        // must charge one point and still clear all three, or a leftover flag could count as a
        // second hit later.
        Touch(r, 0);
        Touch(r, 1);
        Touch(r, 2);
        var sounds = r.Step();

        Assert.Equal(["PlayerDamage"], sounds);
        Assert.Equal(1, r.Info.DamagePoint);
        Assert.Equal([true, true, true, true, false], LifeIcons(r));
        Assert.All(r.F.Player.Zones, z => Assert.False(z.m_HitFlag));
        Assert.Equal("Player_Hit_A", r.PlayerState);
        Assert.True(r.Status.IsExcHit);
        Assert.False(r.Status.WeaponFireEnable || r.Status.ReloadEnable);
        // The damage flash shows near the third zone.
        var flash = r.F.Player.Damage;
        Assert.True(flash.m_IsPlaying);
        var zone = r.F.Player.Zones[2].Transform.Position;
        Assert.InRange(flash.Transform.Position.X, zone.X - 0.5f, zone.X + 0.5f);
        Assert.Equal(zone.Y, flash.Transform.Position.Y, 4);

        // The end of the hit animation is what gives firing and reloading back. By then the flash
        // must also have stopped and returned to its parking point, ready for the next hit.
        r.IdleUntil(() => !r.Status.IsExcHit);
        Assert.True(r.Status.WeaponFireEnable && r.Status.ReloadEnable);
        Assert.False(flash.m_IsPlaying);
        Assert.Equal(SceneLayout.ParkingPoint, flash.Transform.Position);
    }

    [Theory]
    [InlineData(0, "Player_Hit_A")]
    [InlineData(1, "Player_Hit_B")]
    [InlineData(2, "Player_Hit_C")]
    [InlineData(3, "Player_Hit_D")]
    [InlineData(4, "Player_Hit_E")]
    public void The_hit_state_follows_the_gun_in_hand(int slot, string state)
    {
        var r = new GunRange();
        r.Select(slot);
        Touch(r);
        r.Step();
        Assert.Equal(state, r.PlayerState);
    }

    // A hit opens 120 invulnerable frames; a touch inside them is used up, one after them hurts.
    [Theory]
    [InlineData(40, false)]    // during the hit animation: looked at when it ends, still inside the window
    [InlineData(120, false)]
    [InlineData(121, true)]
    public void After_a_hit_the_player_is_invulnerable_for_120_frames(int later, bool hurts)
    {
        var r = new GunRange();
        Touch(r);
        r.Step();
        // Runs later - 1 frames, so the touch below is judged in frame number later after the hit.
        // With 120 the loop runs 119 frames and the touch falls in the last protected one; with
        // 121 it falls in the first open one.
        for (int i = 1; i < later; i++) r.Step();
        Touch(r);
        var sounds = r.Step();
        // A touch made during the hit animation stays pending until the animation ends, so the
        // damage and the flag can only be judged after this wait.
        r.IdleUntil(() => !r.Status.IsExcHit);

        Assert.Equal(hurts ? 2 : 1, r.Info.DamagePoint);
        Assert.Equal(hurts, sounds.Contains("PlayerDamage"));
        Assert.False(r.F.Player.Zones[0].m_HitFlag);   // used up either way
    }

    // Reload mark 100 sets the count to 60 whatever it was: 60 invulnerable frames from the frame after the mark.
    [Theory]
    [InlineData(PlayerRig.ReloadReadyFrame + 59, false)]
    [InlineData(PlayerRig.ReloadReadyFrame + 60, true)]
    [InlineData(PlayerRig.ReloadReadyFrame - 2, true)]   // before the mark: the player is open
    public void The_reload_ready_mark_gives_60_invulnerable_frames(int afterPress, bool hurts)
    {
        var r = new GunRange();
        r.Step(reload: true);
        // The tap is frame 0 and the mark falls in the R-th step counting it, R being
        // ReloadReadyFrame, so R - 1 frames after the tap. Frame R + 59 is then the 60th after the
        // mark and still protected, R + 60 is the 61st and hurts, and R - 2 comes just before the
        // mark.
        for (int i = 1; i < afterPress; i++) r.Step();
        Touch(r);
        r.Step();
        Assert.Equal(hurts ? 1 : 0, r.Info.DamagePoint);
    }

    [Fact]
    public void The_reload_ready_mark_also_shortens_a_longer_window()
    {
        // The count rises towards 120, so a larger value means less protection left. Going from 50
        // to 60 cuts the remaining time from 70 frames to 60, which is why the mark can shorten a
        // window as well as open one.
        var r = new GunRange();
        Touch(r);
        r.Step();
        r.IdleUntil(() => !r.Status.IsExcHit);
        r.Step(reload: true);   // 31 frames into the window here
        // Together with the tap this makes exactly ReloadReadyFrame steps, so the count is read in
        // the frame of the mark, before it can rise above 60.
        for (int i = 1; i < PlayerRig.ReloadReadyFrame; i++) r.Step();
        // 50 frames into it when the mark comes; the mark puts it back to 60, 60 frames from its end.
        Assert.Equal(60, r.Status.MutekiIntervalCount);
    }

    [Fact]
    public void A_touch_during_invulnerability_costs_nothing_but_still_marks_the_attack_as_struck()
    {
        var r = new GunRange();
        Touch(r);
        r.Step();
        r.IdleUntil(() => !r.Status.IsExcHit);
        // Uses a real attack object instead of Touch, because the flag of interest is the one on
        // the weapon. That flag is raised on contact, whether or not the player can be hurt at the
        // time.
        var weapon = Attacker(r, "WeaponFrame_Axe", o => o.AddComponent<scrEnemyWeapon>());
        // Two frames leave room for the contact to be reported and for the player to look at it.
        // The sounds of both are joined, since each step returns only its own.
        var sounds = r.Step().Concat(r.Step()).ToList();

        Assert.True(weapon.GetComponent<scrEnemyWeapon>()!.m_HitFlag);
        Assert.DoesNotContain("PlayerDamage", sounds);
        Assert.Equal(1, r.Info.DamagePoint);
        Assert.False(r.F.Player.Damage.m_IsPlaying);
    }

    [Fact]
    public void A_hit_while_the_damage_flash_plays_hurts_but_leaves_the_flash_alone()
    {
        var r = new GunRange();
        var flash = r.F.Player.Damage;
        // Set by hand, because an earlier hit that started the flash would also open the
        // invulnerable window, and the touch below would then cost nothing.
        flash.m_IsPlaying = true;
        var before = flash.Transform.Position;
        Touch(r);
        var sounds = r.Step();
        Assert.Contains("PlayerDamage", sounds);
        Assert.Equal(1, r.Info.DamagePoint);
        Assert.Equal(before, flash.Transform.Position);
        Assert.False(flash.m_InitFlag);
    }

    [Fact]
    public void A_hit_cuts_a_reload_short_it_neither_uses_a_magazine_nor_refills_the_gun()
    {
        var r = new GunRange();
        r.Select(1);
        // One shot leaves the gun at one bullet fired with two spare magazines. A finished reload
        // would change both numbers, so finding (2, 1) at the end shows that it never completed.
        r.Step(fire: true);
        r.IdleUntil(() => r.Status.WeaponFireEnable);
        r.Step(reload: true);
        r.Step();
        Touch(r);
        r.Step();
        Assert.False(r.Status.IsExcReload);
        // Three times the length of a reload, so one that was merely delayed by the hit would have
        // finished by now and shown up in the counts.
        r.F.Run(3 * PlayerRig.ReloadEndFrame);
        Assert.Equal((2, 1), (r.Info.Magazine_B_Count, r.Info.Bullet_B_Count));
        Assert.False(r.P.m_AnimeInfo.GunReload_B_End);
    }

    [Fact]
    public void The_fifth_hit_starts_the_death_which_ends_the_stage_when_its_clip_reports()
    {
        var r = new GunRange();
        for (int hit = 1; hit <= 4; hit++)
        {
            Touch(r);
            r.Step();
            Assert.Equal(hit, r.Info.DamagePoint);
            // 125 frames outlast the 120 invulnerable ones. With a shorter wait the next touch
            // would be used up without damage and the count would fall behind the loop.
            r.F.Run(125);
        }
        Assert.Equal([true, false, false, false, false], LifeIcons(r));

        Touch(r);
        r.Step();
        Assert.Equal(4, r.Info.DamagePoint);   // the fatal hit is not counted
        Assert.Equal([false, false, false, false, false], LifeIcons(r));
        Assert.Equal("Player_Death", r.PlayerState);
        Assert.True(r.Status.IsExcDeath);
        Assert.False(r.Status.IsDeathFlag);

        // IdleUntil returns the number of frames it stepped, so this measures the death clip from
        // the frame after the fatal hit to its end report.
        int frames = r.IdleUntil(() => r.Status.IsDeathFlag);
        Assert.Equal(PlayerRig.DeathEndFrame, frames);
        Assert.False(r.F.MainCanvasChild(3).ActiveSelf);   // the driver sees it in the next frame
        r.Step();
        Assert.True(r.F.MainCanvasChild(3).ActiveSelf);
        Assert.True(r.F.MainCanvasChild(5).ActiveSelf);
        Assert.Equal(0, ViewButtonType);
        Assert.False(r.P.m_GunRay.ActiveSelf);

        // Dead, the player takes no more hits and the panels stay.
        Touch(r);
        r.F.Run(5);
        // The flag stays up because nobody looks at it any more. During invulnerability it would
        // have been cleared without damage.
        Assert.True(r.F.Player.Zones[0].m_HitFlag);
        Assert.Equal("dead", RavelholdGame.ScreenOf(r.F.Main));
    }

    [Fact]
    public void Death_reported_in_the_same_frame_as_the_last_kill_wins_over_the_clear()
    {
        var r = new GunRange();
        // Four points already taken make the next touch the fatal one, without playing through
        // four hits and their windows.
        r.Info.DamagePoint = 4;
        Touch(r);
        r.Step();
        r.IdleUntil(() => r.Status.IsDeathFlag);
        // Changed between frames, so the next step finds the death report and the empty stage
        // together and has to choose between them.
        EnemyAliveCount = 0;
        r.Step();

        Assert.True(r.F.MainCanvasChild(3).ActiveSelf);
        Assert.True(r.F.MainCanvasChild(5).ActiveSelf);
        Assert.False(r.F.MainCanvasChild(4).ActiveSelf);
        Assert.Equal(0, ViewButtonType);
        Assert.Equal("dead", RavelholdGame.ScreenOf(r.F.Main));
    }

    // The fatal hit's death animation is still playing when the stage's last enemy falls: early in it, half way,
    // and in the frame before its end mark; on an ordinary stage and on the last one (which would play its message).
    [Theory]
    [InlineData(1, false)]
    [InlineData(PlayerRig.DeathEndFrame / 2, false)]
    [InlineData(PlayerRig.DeathEndFrame - 1, false)]
    [InlineData(PlayerRig.DeathEndFrame / 2, true)]
    public void The_last_enemy_falling_while_the_player_dies_is_still_a_death(int framesIntoDeath, bool lastStage)
    {
        var r = new GunRange();
        if (lastStage) StageLevel = StageLevelMax;
        r.Info.DamagePoint = 4;
        Touch(r);
        r.Step();
        Assert.True(r.Status.IsExcDeath);
        // Runs framesIntoDeath - 1 frames, so the empty stage is first seen in that numbered frame
        // of the death. The largest case is one frame short of the end report, which is why
        // IsDeathFlag must still be false below.
        for (int i = 1; i < framesIntoDeath; i++) r.Step();
        Assert.False(r.Status.IsDeathFlag);

        EnemyAliveCount = 0;
        // Five frames longer than the whole death, so its end is reached from each starting point.
        // The panel is checked in every frame, since one that showed only briefly would be missed
        // by a single check at the end.
        for (int i = 0; i < PlayerRig.DeathEndFrame + 5; i++)
        {
            r.Step();
            Assert.False(r.F.MainCanvasChild(4).ActiveSelf, $"frame {i}: the clear panel shows for a dying player");
            Assert.NotEqual("cleared", RavelholdGame.ScreenOf(r.F.Main));
        }
        Assert.True(r.Status.IsDeathFlag);
        Assert.True(r.F.MainCanvasChild(3).ActiveSelf);
        Assert.True(r.F.MainCanvasChild(5).ActiveSelf);
        Assert.Equal(0, ViewButtonType);
        Assert.Equal("dead", RavelholdGame.ScreenOf(r.F.Main));
        Assert.True(r.F.LastClear.m_InitFlag, "the last stage's message did not play");
        Assert.False(r.P.m_GunRay.ActiveSelf);
    }

    [Fact]
    public void Once_the_last_enemy_is_down_hits_are_no_longer_looked_at_and_the_guns_stop()
    {
        var r = new GunRange();
        // The reload is started while the stage is still live, so there is an action in progress
        // for the clear to freeze. The touch below likewise stays without effect.
        r.Step(reload: true);
        EnemyAliveCount = 0;
        Touch(r);
        r.F.Run(3 * PlayerRig.ReloadEndFrame);
        Assert.Equal(0, r.Info.DamagePoint);
        Assert.True(r.Status.IsExcReload);     // never completes
        Assert.False(r.P.m_GunRay.ActiveSelf);
        Assert.True(r.F.MainCanvasChild(4).ActiveSelf);
    }

    /// <summary>A dynamic enemy attack object placed on the player's first zone, so the physics reports the touch.</summary>
    private static SceneObject Attacker(GunRange r, string name, Action<SceneObject> addMarker)
    {
        var o = r.F.Scene.CreateObject(name);
        o.Transform.Position = r.F.Player.Zones[0].Transform.Position;
        // Without gravity the object stays on the zone instead of falling away before the contact
        // is reported.
        o.AddComponent<RigidBody2D>().GravityScale = 0f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        addMarker(o);
        return o;
    }
}

/// <summary>
/// Here the zone's flag is raised by a physics contact, the step that the hit tests skip by setting
/// it directly.
/// </summary>
public class HitZoneTests
{
    /// <summary>
    /// The names show a match by prefix: WeaponFrame alone and WeaponFrame_Axe both count, while
    /// WeaponFram, one letter short, does not. An object whose own flag is already up is ignored
    /// whatever its name.
    /// </summary>
    [Theory]
    [InlineData("WeaponFrame_Axe", true, false, true)]
    [InlineData("WeaponFrame", true, false, true)]
    [InlineData("WeaponFram", true, false, false)]
    [InlineData("WeaponFrame_Axe", true, true, false)]            // already struck
    [InlineData("AttackPoint_Enemy_B", false, false, true)]
    [InlineData("AttackPoint_Enemy", false, false, true)]
    [InlineData("AttackPoint_Enem", false, false, false)]
    [InlineData("AttackPoint_Enemy", false, true, false)]
    [InlineData("Bullet_A_Enemy", true, false, false)]
    public void A_zone_takes_an_enemy_weapon_or_blow_once_by_its_name(string name, bool thrown, bool alreadyStruck, bool hits)
    {
        var f = new FlowFixture();
        f.Run(2);
        var zone = f.Player.Zones[1];
        // Made away from the player, so its start hook has run before it touches.
        var o = f.Scene.CreateObject(name);
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.AddComponent<RigidBody2D>().GravityScale = 0f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        scrEnemyWeapon? weapon = thrown ? o.AddComponent<scrEnemyWeapon>() : null;
        scrAttackPoint_Enemy? blow = thrown ? null : o.AddComponent<scrAttackPoint_Enemy>();
        f.Run(1);
        // Set only after the frame that ran the start hook, and before the move that brings the
        // object into contact.
        if (weapon != null) weapon.m_HitFlag = alreadyStruck;
        if (blow != null) blow.m_HitFlag = alreadyStruck;
        o.Transform.Position = zone.Transform.Position;
        f.Run(2);
        // Exactly one of the two scripts exists, so a null weapon falls through to the blow's
        // flag.
        bool struck = weapon?.m_HitFlag ?? blow!.m_HitFlag;

        Assert.Equal(hits, zone.m_HitFlag);
        Assert.Equal(hits || alreadyStruck, struck);
        Assert.False(f.Player.Zones[0].m_HitFlag);
    }

    [Fact]
    public void An_attack_object_strikes_only_the_first_zone_it_meets()
    {
        var f = new FlowFixture();
        f.Run(2);
        var o = f.Scene.CreateObject("WeaponFrame_Sword");
        // Big enough to cover all three zones at once.
        o.Transform.Position = f.Player.Zones[1].Transform.Position;
        o.AddComponent<RigidBody2D>().GravityScale = 0f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 3f);
        o.AddComponent<scrEnemyWeapon>();
        // The first zone to react raises the object's own flag, which makes the others ignore it.
        // Only the number of struck zones is checked, as the order of the contacts is left open.
        f.Run(2);
        Assert.Equal(1, f.Player.Zones.Count(z => z.m_HitFlag));
    }
}

public class PlayerSetUpTests
{
    [Fact]
    public void Before_the_first_stage_the_life_icons_are_hidden_and_set_up_shows_them()
    {
        var f = new FlowFixture();
        f.Run(2);
        var lives = f.Player.Component.m_LifePoint;
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(lives.GetChild(i).GetComponent<SpriteRenderer>()!.Enabled));
        f.StartPlayingFromTitle();
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(lives.GetChild(i).GetComponent<SpriteRenderer>()!.Enabled));
    }

    [Fact]
    public void Set_up_builds_each_guns_pools_from_its_templates()
    {
        var f = new FlowFixture();
        f.StartPlaying();
        var p = f.Player.Component;
        // Guns D and E have no bullet template of their own: D's pool is built from Bullet_A and
        // E's from Bullet_B. The weapon type is what tells their bullets from those of guns A and
        // B.
        var pools = new (IReadOnlyList<scrBullet> Bullets, string Name, float Speed, int Power, scrEnum.emWeaponType Type)[]
        {
            (p.m_lstBullet_A, "Bullet_A", 0.8f, 1, scrEnum.emWeaponType.Default),
            (p.m_lstBullet_B, "Bullet_B", 0.8f, 2, scrEnum.emWeaponType.AssaultRifle_1),
            (p.m_lstBullet_C, "Bullet_C", 0.9f, 2, scrEnum.emWeaponType.Shotgun),
            (p.m_lstBullet_D, "Bullet_A", 0.8f, 1, scrEnum.emWeaponType.Magnum),
            (p.m_lstBullet_E, "Bullet_B", 0.8f, 2, scrEnum.emWeaponType.AssaultRifle_2),
        };
        Assert.Equal([14, 30, 6, 6, 50], pools.Select(x => x.Bullets.Count));
        foreach (var (bullets, name, speed, power, type) in pools)
            Assert.All(bullets, b =>
            {
                Assert.StartsWith(name, b.Name);
                Assert.Equal((speed, power, type, 100, true), (b.m_Speed, b.m_Power, b.m_WeaponType, b.m_MoveCountMax, b.m_InitFlag));
                Assert.Equal(100, b.GetComponent<SpriteRenderer>()!.SortingOrder);
                // Bullets have no parent, so they do not move along with the player who fired
                // them.
                Assert.Null(b.Transform.Parent);
            });
        var cartridges = new (IReadOnlyList<scrCartridge> List, string Name)[]
        {
            (p.m_lstCartridge_A, "Cartridge_A"), (p.m_lstCartridge_B, "Cartridge_B"), (p.m_lstCartridge_C, "Cartridge_C"),
            (p.m_lstCartridge_D, "Cartridge_D"), (p.m_lstCartridge_E, "Cartridge_B"),
        };
        Assert.Equal([14, 30, 6, 6, 50], cartridges.Select(x => x.List.Count));
        foreach (var (list, name) in cartridges)
            Assert.All(list, c =>
            {
                Assert.StartsWith(name, c.Name);
                Assert.False(c.GetComponent<SpriteRenderer>()!.Enabled);
                Assert.False(c.GetComponent<RigidBody2D>()!.Simulated);
            });
        // The same object serves two guns, so a change made to the flash for C also shows on D,
        // and likewise for B and E.
        Assert.Same(p.m_GunFlash_C, p.m_GunFlash_D);
        Assert.Same(p.m_GunFlash_B, p.m_GunFlash_E);
        Assert.Equal(["Magazine_A", "Magazine_B", "Magazine_E"], new[] { p.m_Magazine_A!, p.m_Magazine_B!, p.m_Magazine_E! }.Select(m => m.Name));
        Assert.True(p.m_GunRay.ActiveSelf);
        Assert.NotNull(p.m_GunRayLine);
    }

    [Fact]
    public void A_retry_destroys_last_stages_pools_and_starts_every_count_afresh()
    {
        var r = new GunRange();
        r.Select(1);
        r.Step(fire: true);
        r.Info.DamagePoint = 4;
        r.F.Player.Zones[0].m_HitFlag = true;
        r.Step();
        r.IdleUntil(() => r.Status.IsDeathFlag);
        r.Step();   // the death panel with its retry button
        Assert.True(r.F.MainCanvasChild(3).ActiveSelf);
        // Copied into a new list, so last stage's bullets can still be checked after the retry has
        // built new pools.
        var oldBullets = r.P.m_lstBullet_B.ToList();
        // Counted before the retry and compared after it. Old pools left behind, or objects
        // created twice, would make the second number larger.
        int objects = r.F.Scene.CountObjects();
        // Moved off its starting place, so the position check at the end can only pass if set-up
        // puts the player back.
        r.F.Player.Player.Transform.Position = new Vector3(3, 3, 0);

        r.F.Run(1, "btnRetry");
        Assert.False(GamePlayFlag);
        r.F.Run(100);
        Assert.True(GamePlayFlag);
        Assert.All(oldBullets, b => Assert.True(b.SceneObject.IsDestroyed));
        Assert.Equal(objects, r.F.Scene.CountObjects());
        Assert.Equal((0, 0, 0, 2), (r.Info.DamagePoint, r.Info.Bullet_B_Count, r.Info.Cartridge_B_Count, r.Info.Magazine_B_Count));
        Assert.False(r.Status.IsDeathFlag || r.Status.IsExcDeath);
        // 999 lies far beyond the 120 frame window, so a new stage starts with the player open to
        // hits.
        Assert.Equal(999, r.Status.MutekiIntervalCount);
        Assert.Equal(scrEnum.emWeaponType.Default, r.Info.UseWeaponType);
        Assert.Equal(PlayerRig.Position, r.F.Player.Player.Transform.Position);
    }
}
