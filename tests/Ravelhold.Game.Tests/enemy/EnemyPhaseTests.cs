/*
 * Drives the enemy's phase methods (hits, death, walk, jump, blow-away, stand-up and attacks) as
 * small state machines. A test raises a phase's InitFlag, calls its AnimePlay method to start it,
 * passes clip marks to the matching AnimeEvent method, then calls AnimePlay again, because marks
 * such as a clip's end take effect in that next call. Tests that depend on physics, the enemy's
 * own decisions or frame counts run frames of the rig instead. Stage values such as GamePlayFlag
 * and EnemyAliveCount are static and shared between tests, so they are reset after each one.
 */
using System.Numerics;
using System.Reflection;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Physics;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>The animation phases: their guards, chains and clip events, called directly or run on real frames.</summary>
public class EnemyPhaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// static stage values written by one case do not leak into the next.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Places an enemy whose weapon is already marked ready, so a throw can release it without
    /// waiting for the weapon's own setup. Floor 1 is the street and floor 2 the walkway above it.
    /// </summary>
    private static scrEnemy Enemy(EnemyRig rig, int kind = 0, int floor = 1)
    {
        var e = rig.Place(kind, 0, 0, floor, 0);
        e.m_scrEnemyWeapon.m_InitFlag = true;
        return e;
    }

    /// <summary>
    /// Reflection lets the theories name the running phase as a string in their inline data. Only
    /// public fields are found, so a renamed status field makes the lookup return null and the test
    /// throw instead of passing silently.
    /// </summary>
    private static void SetStatus(scrEnemy e, string name, bool value) =>
        typeof(scrEnemy.clsStatusInfo).GetField(name)!.SetValue(e.m_StatusInfo, value);

    /// <summary>
    /// Layer 0 carries the whole-body phases; layer 1 carries the head nod, which can therefore
    /// play over a walk.
    /// </summary>
    private static string? State(scrEnemy e, int layer = 0) => e.m_acEnemy.CurrentStateName(layer);

    /// <summary>
    /// The attack point counts as armed while its rigid body is simulated, so the phases switch it
    /// through that one property.
    /// </summary>
    private static bool AttackPointOn(scrEnemy e) => e.m_scrAttackPoint.GetComponent<RigidBody2D>()!.Simulated;

    /// <summary>
    /// The request flag is consumed in both outcomes: a blocked body hit is lost, not queued for
    /// when the blocking phase ends. Contrast the death request, which stays pending.
    /// </summary>
    [Theory]
    [InlineData("IsExcBlowAway_A", false)]
    [InlineData("IsExcJump", false)]
    [InlineData("IsExcJumpAttack", false)]
    [InlineData("IsExcStandUp", false)]
    [InlineData("IsExcDeath", false)]
    [InlineData("IsExcWalk", true)]
    [InlineData("IsExcHeadHit", true)]
    public void A_body_hit_reaction_is_dropped_while_a_blocking_phase_runs(string running, bool reacts)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        SetStatus(e, running, true);
        e.m_AnimeInfo.Hit_InitFlag = true;
        // Taken before the call because the knock back adds to the current velocity rather than
        // replacing it.
        var velocity = e.m_rb.Velocity;

        e.AnimePlay_HitBody();

        Assert.False(e.m_AnimeInfo.Hit_InitFlag);
        Assert.Equal(reacts, e.m_StatusInfo.IsExcHit);
        Assert.Equal(reacts, e.m_AnimeInfo.Hit_Playing);
        if (reacts)
        {
            // The reaction may be any one of several states, so membership in HitStates is
            // checked, not one name.
            Assert.Contains(State(e), scrEnemy.HitStates);
            // The knock back: 0.12 of impulse on the movement body.
            Assert.Equal(velocity.X + 0.12f / e.m_rb.Mass, e.m_rb.Velocity.X, 3);
        }
        else
        {
            Assert.Equal("Enemy_Default", State(e));
        }
    }

    /// <summary>
    /// The reaction has two marks: 1 clears IsExcHit at once, while 2 lets the next
    /// AnimePlay_HitBody close the phase. An unknown value such as 7 must do neither.
    /// </summary>
    [Fact]
    public void A_hit_reaction_ends_on_its_end_mark_and_stops_a_walk_or_attack_in_progress()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        e.m_AnimeInfo.Hit_InitFlag = true;
        e.AnimePlay_HitBody();
        // Raised after the reaction has started, so the final check shows that closing the
        // reaction clears them, not starting it.
        e.m_StatusInfo.IsExcWalk = true;
        e.m_StatusInfo.IsExcAttack = true;

        // The first mark frees the enemy for the next body hit; the reaction itself runs on.
        e.AnimeEvent_HIt(1);
        Assert.False(e.m_StatusInfo.IsExcHit);
        e.AnimeEvent_HIt(7);
        Assert.False(e.m_AnimeInfo.Hit_End);
        e.AnimeEvent_HIt(2);
        e.AnimePlay_HitBody();

        Assert.False(e.m_AnimeInfo.Hit_End || e.m_AnimeInfo.Hit_Playing || e.m_AnimeInfo.Hit_InitFlag);
        Assert.False(e.m_StatusInfo.IsExcHit || e.m_StatusInfo.IsExcWalk || e.m_StatusInfo.IsExcAttack);
    }

    /// <summary>
    /// A jump or a running body hit does not block the nod, because it plays on its own layer. When
    /// it is blocked, the request is dropped, as with a body hit.
    /// </summary>
    [Theory]
    [InlineData("IsExcBlowAway_A", false)]
    [InlineData("IsExcDeath", false)]
    [InlineData("IsExcJump", true)]
    [InlineData("IsExcHit", true)]
    public void A_head_hit_nods_on_layer_1_unless_blown_away_or_dying(string running, bool nods)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        // Gives layer 0 a known state, so the last assertion can show that the nod left it alone.
        e.m_acEnemy.Play("Enemy_Walk2", 0, 0f);
        SetStatus(e, running, true);
        e.m_AnimeInfo.HeadHit_InitFlag = true;

        e.AnimePlay_HitHead();

        Assert.False(e.m_AnimeInfo.HeadHit_InitFlag);
        Assert.Equal(nods, e.m_StatusInfo.IsExcHeadHit);
        Assert.Equal(nods ? "Enemy_HeadHit" : "Idle", State(e, 1));
        Assert.Equal("Enemy_Walk2", State(e, 0));
    }

    /// <summary>
    /// Unlike a hit, a death request must survive being blocked, or a killed enemy would never play
    /// its death. The first call leaves Death_InitFlag set and the second, once the blocking flag
    /// is gone, consumes it.
    /// </summary>
    [Theory]
    [InlineData("IsExcBlowAway_A")]
    [InlineData("IsExcJump")]
    [InlineData("IsExcJumpAttack")]
    [InlineData("IsExcStandUp")]
    public void A_death_waits_while_the_enemy_is_in_the_air_blown_away_or_getting_up(string running)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        SetStatus(e, running, true);
        e.m_AnimeInfo.Death_InitFlag = true;
        e.m_AnimeInfo.Walk_Playing = true;
        e.m_rb.Simulated = true;
        // Armed beforehand so that the later check proves the start of the death disarms it; a
        // dying enemy must not go on hurting the player.
        AttackPointOnAs(e, true);

        e.AnimePlay_Death();
        Assert.False(e.m_StatusInfo.IsExcDeath);
        Assert.True(e.m_AnimeInfo.Death_InitFlag);

        SetStatus(e, running, false);
        e.AnimePlay_Death();
        Assert.True(e.m_StatusInfo.IsExcDeath && e.m_AnimeInfo.Death_Playing);
        Assert.False(e.m_AnimeInfo.Death_InitFlag);
        Assert.Equal("Enemy_Death", State(e));
        Assert.False(AttackPointOn(e));
    }

    private static void AttackPointOnAs(scrEnemy e, bool on) => e.m_scrAttackPoint.GetComponent<RigidBody2D>()!.Simulated = on;

    /// <summary>
    /// A killed enemy whose jump never ends would block its own death for good, so the game counts
    /// frames and forces the jump off. Counting from the kill, frame 1000 still shows the jump,
    /// frame 1001 clears it, and frame 1002 starts the death.
    /// </summary>
    [Fact]
    public void A_killed_enemy_stuck_in_a_jump_starts_its_death_in_the_frame_after_the_1000th()
    {
        var rig = new EnemyRig();
        StageLevel = 1;
        EnemyAliveCount = 15;
        EnemyViewCountMax = 5;
        var e = Enemy(rig, floor: 1);
        // Lets the enemy settle before play is switched on; the kill flag is still down, so these
        // 30 frames do not enter the count checked below.
        rig.Run(30);
        GamePlayFlag = true;
        // Killed while a jump that never lands runs.
        e.m_StatusInfo.IsTempDeathFlag = true;
        e.m_StatusInfo.IsExcJump = true;
        e.m_AnimeInfo.Death_InitFlag = true;

        rig.Run(1000);
        Assert.Equal(1000, e.m_StatusInfo.IsTempDeathFlagIntetvalCount);
        Assert.True(e.m_StatusInfo.IsExcJump);
        Assert.False(e.m_StatusInfo.IsExcDeath);

        // Only the jump flag falls in this frame. The death request is still pending and is picked
        // up one frame later.
        rig.Run(1);
        Assert.False(e.m_StatusInfo.IsExcJump);
        Assert.False(e.m_StatusInfo.IsExcDeath);

        rig.Run(1);
        Assert.True(e.m_StatusInfo.IsExcDeath);
        Assert.Equal("Enemy_Death", State(e));

        // The death clip's mark starts the after-death sequence, which re-enters the enemy 201 frames later.
        Assert.True(rig.RunUntil(() => e.m_ActionInfo.AfterDeathExecFlag, EnemyRig.DeathFrames + 2));
        // By the end of these frames the alive count has dropped by one, from 15 to 14, and the
        // cleared kill flag shows that the enemy is back in use.
        rig.Run(201);
        Assert.Equal(14, EnemyAliveCount);
        Assert.False(e.m_StatusInfo.IsTempDeathFlag);
    }

    /// <summary>
    /// InitFlag still being up means that no decision has been taken, both with play off and, after
    /// that, with play on for an enemy whose IsDeathFlag is set.
    /// </summary>
    [Fact]
    public void Nothing_runs_while_play_is_off_and_a_retired_enemy_only_follows_its_body()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig, floor: 2);
        GamePlayFlag = false;
        rig.Run(120);
        Assert.True(e.m_ActionInfo.InitFlag);
        Assert.False(e.m_StatusInfo.IsExcWalk);

        GamePlayFlag = true;
        e.m_StatusInfo.IsDeathFlag = true;
        rig.Run(30);
        Assert.True(e.m_ActionInfo.InitFlag);
        // The enemy's transform is kept on the first child of its movement body, so physics moves
        // the body and the drawn enemy follows.
        var foot = e.m_MoveCtl.Transform.GetChild(0).Position;
        Assert.Equal(foot, e.Transform.Position);
    }

    /// <summary>
    /// Attack C has three states: C1 leads in, C2 runs while the button is held, C3 finishes. Marks
    /// 1 and 11 end the first two, 20 arms the attack point, and 21 both disarms it and ends the
    /// attack.
    /// </summary>
    [Fact]
    public void The_charge_runs_while_held_and_its_finish_waits_for_the_release()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        var info = e.m_PlayerInfo;
        info.btnAttack_C_Pushed = true;
        e.m_AnimeInfo.Attack_C1_InitFlag = true;
        // A hit left over from an earlier attack; starting the charge must clear it.
        e.m_scrAttackPoint.m_HitFlag = true;

        e.AnimePlay_Attack_C();
        Assert.Equal("Enemy_Attack_C1", State(e));
        Assert.True(e.m_StatusInfo.IsExcAttack);
        Assert.False(e.m_scrAttackPoint.m_HitFlag);

        e.AnimeEvent_Attack_C(1);
        e.AnimePlay_Attack_C();
        Assert.Equal("Enemy_Attack_C2", State(e));
        e.AnimeEvent_Attack_C(20);
        Assert.True(AttackPointOn(e));

        // The run's mark while the button is held: the run goes on.
        e.AnimeEvent_Attack_C(11);
        for (int i = 0; i < 5; i++) e.AnimePlay_Attack_C();
        Assert.Equal("Enemy_Attack_C2", State(e));
        Assert.True(e.m_AnimeInfo.Attack_C2_End);

        info.btnAttack_C_Pushed = false;
        e.AnimePlay_Attack_C();
        Assert.Equal("Enemy_Attack_C3", State(e));
        Assert.False(e.m_AnimeInfo.Attack_C2_End);

        e.AnimeEvent_Attack_C(21);
        Assert.False(AttackPointOn(e));
        e.AnimePlay_Attack_C();
        Assert.False(e.m_StatusInfo.IsExcAttack || e.m_AnimeInfo.Attack_C1_Playing || e.m_AnimeInfo.Attack_C3_End);
    }

    /// <summary>
    /// Both phases approach a target speed gradually, leftwards and so negative: -1.8 for the walk
    /// and -3 for the charge. The test therefore needs many physics frames and compares to one
    /// decimal place.
    /// </summary>
    [Fact]
    public void The_walk_and_charge_pull_the_body_towards_their_speeds_on_real_physics()
    {
        foreach (var (charge, speed) in new[] { (false, -1.8f), (true, -3f) })
        {
            var rig = new EnemyRig();
            var e = Enemy(rig, floor: 1);
            e.m_MoveCtl.Transform.Position = new Vector3(8f, 6.9f, 0f);
            // The walking speed varies per enemy through this ratio; 1 leaves the expected speeds
            // unscaled.
            e.m_PlayerInfo.MoveRandomRatio = 1f;
            // No friction: the pull alone sets the speed.
            e.m_MoveCtl.GetComponent<BoxCollider2D>()!.Friction = 0f;
            rig.Run(10);
            // The phase is called by hand before each frame. Its request is raised on frame 0
            // only, so the other 239 calls continue the same run for as long as the button is
            // held.
            for (int frame = 0; frame < 240; frame++)
            {
                if (charge)
                {
                    e.m_PlayerInfo.btnAttack_C_Pushed = true;
                    if (frame == 0) e.m_AnimeInfo.Attack_C1_InitFlag = true;
                    e.AnimePlay_Attack_C();
                }
                else
                {
                    e.m_PlayerInfo.btnWalkPushed = true;
                    if (frame == 0) e.m_AnimeInfo.Walk_InitFlag = true;
                    e.AnimePlay_Walk();
                }
                rig.Run(1);
            }
            Assert.Equal(speed, e.m_rb.Velocity.X, 1);
            Assert.True(e.m_MoveCtl.Transform.Position.X < 4f);
        }
    }

    /// <summary>
    /// The walk mirrors the charge: mark 1 leads into the loop, 11 ends a stride and 21 ends the
    /// halt. A stride's end is remembered, so releasing the button afterwards leaves the loop on
    /// the next call.
    /// </summary>
    [Fact]
    public void The_walk_steps_into_its_loop_stops_at_the_end_of_a_stride_after_release_and_then_halts()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        var a = e.m_AnimeInfo;
        e.m_PlayerInfo.btnWalkPushed = true;
        a.Walk_InitFlag = true;
        e.AnimePlay_Walk();
        Assert.Equal("Enemy_Walk1", State(e));
        Assert.True(e.m_StatusInfo.IsExcWalk && a.Walk_Playing);

        e.AnimeEvent_Walk(1);
        e.AnimePlay_Walk();
        Assert.Equal("Enemy_Walk2", State(e));

        e.AnimeEvent_Walk(11);
        e.AnimePlay_Walk();
        Assert.Equal("Enemy_Walk2", State(e));

        e.m_PlayerInfo.btnWalkPushed = false;
        e.AnimePlay_Walk();
        Assert.Equal("Enemy_Walk3", State(e));
        Assert.False(a.Walk2_Playing || a.Walk2_End);

        // A leftover speed, so that the zero checked below can only come from the walk's end
        // stopping the body.
        e.m_rb.Velocity = new Vector2(-1.5f, 0f);
        e.AnimeEvent_Walk(21);
        e.AnimePlay_Walk();
        Assert.False(e.m_StatusInfo.IsExcWalk || a.Walk_Playing || a.Walk_End);
        Assert.Equal(Vector2.Zero, e.m_rb.Velocity);
    }

    /// <summary>
    /// Shared by the jump and the jump attack. A normal with y = 1 points up from a floor, 0 is a
    /// wall and -1 a ceiling; only the first row, with clip ended, contact noted and normal up, may
    /// land.
    /// </summary>
    public static TheoryData<bool, bool, float, bool> Landings => new()
    {
        // clip at its end mark, floor contact noted, its normal's y, lands
        { true, true, 1f, true },
        { true, false, 1f, false },
        { true, true, 0f, false },
        { true, true, -1f, false },
        { false, true, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_jump_lands_only_after_its_clip_and_a_floor_contact_from_above(bool clipEnded, bool contact, float normalY, bool lands)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig, floor: 2);
        var sensor = e.m_MoveCtl.GetComponent<scrMoveCtlCollider>()!;
        // A contact left over from standing on the floor. Unless the start clears it, the jump
        // could count as landed before it has left the ground.
        sensor.m_CollidedFlag = true;
        e.m_StatusInfo.IsExcWalk = true;
        e.m_AnimeInfo.Jump_InitFlag = true;

        e.AnimePlay_Jump();
        Assert.Equal("Enemy_Jump", State(e));
        Assert.True(e.m_StatusInfo.IsExcJump);
        Assert.False(sensor.m_CollidedFlag || e.m_StatusInfo.IsExcWalk);

        if (clipEnded) e.AnimeEvent_Jump(2);
        // Set after the start, because the start wipes the sensor.
        sensor.m_CollidedFlag = contact;
        sensor.m_CollidedNormal = new Vector2(0f, normalY);
        e.AnimePlay_Jump();

        Assert.Equal(!lands, e.m_StatusInfo.IsExcJump);
        Assert.Equal(lands, e.m_StatusInfo.IsExcJumpLanding);
        Assert.Equal(lands ? "Enemy_JumpLanding" : "Enemy_Jump", State(e));
        if (!lands) return;
        // The landing is a phase of its own and needs its own end mark before the enemy is free
        // again.
        e.AnimeEvent_JumpLanding(1);
        e.AnimePlay_Jump();
        Assert.False(e.m_StatusInfo.IsExcJumpLanding || e.m_AnimeInfo.JumpLanding_Playing);
    }

    /// <summary>
    /// The leap raises two flags. IsExcJumpAttack covers only the time in the air and falls on
    /// landing, while IsExcAttack holds on through the strike until mark 11 has been handled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Landings))]
    public void A_jump_attack_strikes_only_after_its_leap_and_a_floor_contact_from_above(bool clipEnded, bool contact, float normalY, bool lands)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        var sensor = e.m_MoveCtl.GetComponent<scrMoveCtlCollider>()!;
        sensor.m_CollidedFlag = true;
        e.m_scrAttackPoint.m_HitFlag = true;
        e.m_AnimeInfo.Attack_D1_InitFlag = true;

        e.AnimePlay_Attack_D();
        Assert.Equal("Enemy_Attack_D1", State(e));
        Assert.True(e.m_StatusInfo.IsExcAttack && e.m_StatusInfo.IsExcJumpAttack);
        Assert.False(sensor.m_CollidedFlag || e.m_scrAttackPoint.m_HitFlag);

        if (clipEnded) e.AnimeEvent_Attack_D(2);
        sensor.m_CollidedFlag = contact;
        sensor.m_CollidedNormal = new Vector2(0f, normalY);
        e.AnimePlay_Attack_D();

        Assert.Equal(!lands, e.m_StatusInfo.IsExcJumpAttack);
        Assert.Equal(lands ? "Enemy_Attack_D2" : "Enemy_Attack_D1", State(e));
        Assert.True(e.m_StatusInfo.IsExcAttack);
        if (!lands) return;
        // The attack point is armed only in the strike after landing, between marks 10 and 11.
        e.AnimeEvent_Attack_D(10);
        Assert.True(AttackPointOn(e));
        e.AnimeEvent_Attack_D(11);
        Assert.False(AttackPointOn(e));
        e.AnimePlay_Attack_D();
        Assert.False(e.m_StatusInfo.IsExcAttack || e.m_AnimeInfo.Attack_D2_Playing);
    }

    /// <summary>
    /// Runs the jump through the enemy's own decision logic and real physics. The floor number is
    /// not changed by the landing itself: it stays 2 until the next decision begins, then becomes
    /// 1.
    /// </summary>
    [Fact]
    public void An_upper_enemy_jumps_off_the_walkway_lands_on_the_street_and_counts_as_a_street_enemy_from_its_next_decision()
    {
        var rig = new EnemyRig();
        StageLevel = 2;
        var e = Enemy(rig, floor: 2);
        e.m_MoveCtl.Transform.Position = new Vector3(3f, 9.9f, 0f);
        rig.Run(20);
        GamePlayFlag = true;
        // Puts the enemy straight into a chosen action, skipping its own choice. Type 5 is the one
        // that leads to a jump, and the action lasts up to 300 counts, hence the wait of up to 400
        // frames below.
        e.m_ActionInfo.InitFlag = false;
        e.m_ActionInfo.ExecFlag = true;
        e.m_ActionInfo.ActionType = 5;
        e.m_ActionInfo.ActionIntarvalCountMax = 300;

        Assert.True(rig.RunUntil(() => e.m_StatusInfo.IsExcJump, 10));
        Assert.True(rig.RunUntil(() => e.m_StatusInfo.IsExcJumpLanding, 300), "landed");
        Assert.InRange(e.m_MoveCtl.Transform.Position.Y, 6.7f, 7.1f);
        Assert.True(e.m_MoveCtl.Transform.Position.X < 2f);
        Assert.Equal(2, e.m_PlayerInfo.FloorNo);

        Assert.True(rig.RunUntil(() => e.m_ActionInfo.InitFlag, 400));
        rig.Run(1);
        Assert.Equal(1, e.m_PlayerInfo.FloorNo);
    }

    /// <summary>
    /// Being blown away overrides the other phases, so their status flags and a stale jump end mark
    /// must all be cleared at the start, or they would resume or block once the enemy is up again.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_blow_away_shoves_back_then_stands_up_or_for_a_killed_enemy_starts_the_after_death(bool killed, bool afterDeath)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        e.m_PlayerInfo.MoveRandomRatio = 1.1f;
        // Opposes the shove on purpose: if the impulse were added to this speed instead of
        // replacing it, the two velocity checks would fail.
        e.m_rb.Velocity = new Vector2(-1.5f, 0.3f);
        foreach (var f in new[] { "IsExcWalk", "IsExcAttack", "IsExcJump", "IsExcJumpLanding", "IsExcHit", "IsExcHeadHit" }) SetStatus(e, f, true);
        e.m_AnimeInfo.Jump_End = true;
        e.m_StatusInfo.IsTempDeathFlag = killed;
        AttackPointOnAs(e, true);
        e.m_AnimeInfo.BlowAway_A_InitFlag = true;

        e.AnimePlay_BlowAway();

        Assert.Equal("Enemy_BlowAway_A", State(e));
        // The impulse (1.1, 0.1) is scaled by the enemy's ratio of 1.1, giving 1.21 and 0.11, each
        // divided by the body's mass.
        Assert.Equal(1.1f * 1.1f / e.m_rb.Mass, e.m_rb.Velocity.X, 3);
        Assert.Equal(0.1f * 1.1f / e.m_rb.Mass, e.m_rb.Velocity.Y, 3);
        Assert.False(AttackPointOn(e));
        var s = e.m_StatusInfo;
        Assert.False(s.IsExcWalk || s.IsExcAttack || s.IsExcJump || s.IsExcJumpLanding || s.IsExcHit || s.IsExcHeadHit || e.m_AnimeInfo.Jump_End);
        Assert.True(s.IsExcBlowAway_A);

        // A second shove while blown away waits.
        e.m_AnimeInfo.BlowAway_A_InitFlag = true;
        e.AnimePlay_BlowAway();
        Assert.True(e.m_AnimeInfo.BlowAway_A_InitFlag);
        // Withdrawn so that the pending shove cannot start again in the calls that follow.
        e.m_AnimeInfo.BlowAway_A_InitFlag = false;

        e.AnimeEvent_BlowAway_A(1);
        e.AnimePlay_BlowAway();
        // The flag outlasts its clip: for a survivor it falls only when the stand-up has finished,
        // so nothing it blocks can start while the enemy is on the ground.
        Assert.True(s.IsExcBlowAway_A);
        Assert.Equal(afterDeath, e.m_ActionInfo.AfterDeathExecFlag);
        Assert.Equal(!killed, e.m_AnimeInfo.StandUp_InitFlag);
        if (killed) return;

        e.AnimePlay_StandUp();
        Assert.Equal("Enemy_StandUp", State(e));
        e.AnimeEvent_StandUp(1);
        e.AnimePlay_StandUp();
        Assert.False(s.IsExcStandUp || s.IsExcBlowAway_A);
    }

    /// <summary>
    /// Mark 2 works in two steps. The event itself plays the sound, for kind 2 only and even when
    /// the weapon is not ready; the next AnimePlay_Attack_A releases the weapon, and only if it is
    /// ready.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(2, true, 1)]
    [InlineData(2, false, 1)]
    [InlineData(1, false, 0)]
    public void The_throw_releases_a_ready_weapon_from_the_hand_and_kind_C_sounds_its_fireball(int kind, bool ready, int sounds)
    {
        var rig = new EnemyRig();
        // The fireball's source and clip are static fields, so they must be filled before the mark
        // that plays them.
        var source = rig.Scene.CreateObject("Audio_FireBall").AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate("FireBall", 0.01f, _ => 0.5f);
        scrMain.m_asFireBall = source;
        scrMain.m_aucFireBall = source.Clip;
        var e = Enemy(rig, kind, floor: 2);
        e.m_MoveCtl.Transform.Position = new Vector3(3f, 9.9f, 0f);
        rig.Run(2);
        var weapon = e.m_scrEnemyWeapon;
        weapon.m_InitFlag = ready;
        var parked = weapon.Transform.Position;
        e.m_AnimeInfo.Attack_A_InitFlag = true;

        e.AnimePlay_Attack_A();
        Assert.Equal("Enemy_Attack_A", State(e));
        // TotalPlays keeps a running total, so the mark's own sounds are the difference around
        // that one call.
        int before = rig.Scene.Audio.TotalPlays;
        e.AnimeEvent_Attack_A(2);
        Assert.Equal(sounds, rig.Scene.Audio.TotalPlays - before);
        var hand = e.m_WeaponSetFrame_A.Transform.Position;
        e.AnimePlay_Attack_A();

        // The fire request is used up even when no weapon leaves the hand; otherwise a late weapon
        // would be thrown outside the clip's throwing moment.
        Assert.False(e.m_PlayerInfo.Weapon_A_Fire);
        if (ready)
        {
            // Release turns a ready weapon into a flying one: m_InitFlag falls and m_ExecFlag
            // rises.
            Assert.False(weapon.m_InitFlag);
            Assert.True(weapon.m_ExecFlag);
            Assert.Equal(hand, weapon.Transform.Position);
        }
        else
        {
            Assert.Equal(parked, weapon.Transform.Position);
            Assert.False(weapon.m_ExecFlag);
        }

        e.AnimeEvent_Attack_A(1);
        e.AnimePlay_Attack_A();
        Assert.False(e.m_StatusInfo.IsExcAttack || e.m_AnimeInfo.Attack_A_Playing);
    }

    /// <summary>
    /// Both attacks give way even to phases that do not block a hit, such as a walk or a nod. Their
    /// requests stay raised, so they are postponed rather than lost.
    /// </summary>
    [Theory]
    [InlineData("IsExcWalk")]
    [InlineData("IsExcHeadHit")]
    [InlineData("IsTempDeathFlag")]
    [InlineData("IsExcJumpLanding")]
    public void The_throw_and_the_blow_hold_back_while_anything_else_runs(string running)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        SetStatus(e, running, true);
        e.m_AnimeInfo.Attack_A_InitFlag = true;
        e.m_AnimeInfo.Attack_B_InitFlag = true;

        e.AnimePlay_Attack_A();
        e.AnimePlay_Attack_B();

        Assert.False(e.m_StatusInfo.IsExcAttack);
        Assert.True(e.m_AnimeInfo.Attack_A_InitFlag && e.m_AnimeInfo.Attack_B_InitFlag);
        Assert.Equal("Enemy_Default", State(e));
    }

    /// <summary>
    /// The marks run in reverse numeric order: 2 arms the attack point, then 1 disarms it and ends
    /// the blow. Starting the blow clears m_HitFlag but does not arm anything yet.
    /// </summary>
    [Fact]
    public void The_melee_blow_arms_the_attack_point_between_its_marks_and_may_hurt_once_again()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        e.m_scrAttackPoint.m_HitFlag = true;
        e.m_AnimeInfo.Attack_B_InitFlag = true;

        e.AnimePlay_Attack_B();
        Assert.Equal("Enemy_Attack_B", State(e));
        Assert.False(e.m_scrAttackPoint.m_HitFlag);
        Assert.False(AttackPointOn(e));
        e.AnimeEvent_Attack_B(2);
        Assert.True(AttackPointOn(e));
        e.AnimeEvent_Attack_B(1);
        Assert.False(AttackPointOn(e));
        e.AnimePlay_Attack_B();
        Assert.False(e.m_StatusInfo.IsExcAttack || e.m_AnimeInfo.Attack_B_Playing);
    }

    /// <summary>
    /// Sweeps values that are no marks for the handlers called, although some, such as 10, are
    /// marks for Attack_D, which is not in the sweep. The take-off, leap and death marks are then
    /// checked for real.
    /// </summary>
    [Fact]
    public void Clip_events_act_only_on_their_values()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig);
        // A distinctive speed, so that any handler that touches the body is noticed.
        e.m_rb.Velocity = new Vector2(0.3f, -0.2f);
        foreach (int v in new[] { -1, 0, 3, 5, 10, 12, 19, 23, 99 })
        {
            e.AnimeEvent_HIt(v);
            e.AnimeEvent_HeadHIt(v);
            e.AnimeEvent_Jump(v);
            e.AnimeEvent_JumpLanding(v);
            e.AnimeEvent_BlowAway_A(v);
            e.AnimeEvent_StandUp(v);
            e.AnimeEvent_Walk(v);
            e.AnimeEvent_Attack_A(v);
            e.AnimeEvent_Attack_B(v);
            e.AnimeEvent_Attack_C(v);
            e.AnimeEvent_Death_A(v);
            e.AnimeEvent_Death_B(v);
            e.AnimeEvent_Death_C(v);
        }
        // Reads the public fields by reflection, so a newly added animation flag is covered
        // without editing the test. The cast requires each of them to be a bool.
        Assert.All(typeof(scrEnemy.clsAnimeInfo).GetFields(), f => Assert.False((bool)f.GetValue(e.m_AnimeInfo)!, f.Name));
        Assert.False(e.m_ActionInfo.AfterDeathExecFlag || e.m_PlayerInfo.Weapon_A_Fire);
        Assert.Equal(new Vector2(0.3f, -0.2f), e.m_rb.Velocity);

        // The take-off and the leap replace the velocity with their impulses.
        e.AnimeEvent_Jump(1);
        Assert.Equal(new Vector2(-0.5f, 1f) / e.m_rb.Mass, e.m_rb.Velocity);
        e.AnimeEvent_Attack_D(1);
        // The leap follows the take-off directly, so an added impulse would give -1.25 / mass in x
        // rather than -0.75 / mass.
        Assert.Equal(new Vector2(-0.75f, 1.1f) / e.m_rb.Mass, e.m_rb.Velocity);
        e.AnimeEvent_Death_B(1);
        Assert.True(e.m_ActionInfo.AfterDeathExecFlag);
    }
}
