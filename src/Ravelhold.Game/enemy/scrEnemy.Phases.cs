/*
 * Drives one enemy's animation and movement phases from flags that the decision logic, the hit
 * intakes and the clips' marks share in m_AnimeInfo and m_StatusInfo. A request flag gets a phase
 * started by its AnimePlay step, which plays the clip; the clip's mark then comes back through an
 * AnimeEvent handler, which mostly just sets an end flag for the step to act on later. OnFrame
 * runs the death step first and the others after BotJob, so one decision can be acted on in the
 * same frame. The status flags are how phases shut each other out, so a flag left set holds back
 * the steps that test it.
 */
using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;

namespace Ravelhold.Game.Enemy;

// The animation phases and the clips' event handlers. A phase starts on its request flag, runs while its
// executing flag is set and finishes on the end flag a clip mark sets; it holds back while a phase that may not
// overlap it is in progress.
internal sealed partial class scrEnemy
{
    // Animator states; layer 1 carries only the head-hit nod.
    internal const string StateDefault = "Enemy_Default", StateWalk1 = "Enemy_Walk1", StateWalk2 = "Enemy_Walk2", StateWalk3 = "Enemy_Walk3";
    internal const string StateJump = "Enemy_Jump", StateJumpLanding = "Enemy_JumpLanding", StateBlowAway = "Enemy_BlowAway_A", StateStandUp = "Enemy_StandUp";
    internal const string StateAttackA = "Enemy_Attack_A", StateAttackB = "Enemy_Attack_B";
    internal const string StateAttackC1 = "Enemy_Attack_C1", StateAttackC2 = "Enemy_Attack_C2", StateAttackC3 = "Enemy_Attack_C3";
    internal const string StateAttackD1 = "Enemy_Attack_D1", StateAttackD2 = "Enemy_Attack_D2";
    internal const string StateHeadHit = "Enemy_HeadHit", StateDeath = "Enemy_Death";
    internal const int HeadHitLayer = 1;

    /// <summary>The five hit reactions, one picked at random per hit.</summary>
    internal static readonly string[] HitStates = ["Enemy_Hit_A", "Enemy_Hit_B", "Enemy_Hit_C", "Enemy_Hit_D", "Enemy_Hit_E"];

    // Speeds the walk and the charge pull towards (times MoveRandomRatio), and the impulses.
    internal const float WalkSpeed = -1.8f, ChargeSpeed = -3f;
    /// <summary>
    /// Positive X points away from the player, as the walk and charge speeds are negative. Only
    /// this impulse is scaled by MoveRandomRatio: a ratio of 1.2 gives (1.32, 0.12).
    /// </summary>
    internal static readonly Vector2 BlowAwayImpulse = new(1.1f, 0.1f);
    internal static readonly Vector2 HitImpulse = new(0.12f, 0f);
    internal static readonly Vector2 JumpImpulse = new(-0.5f, 1f);
    internal static readonly Vector2 LeapImpulse = new(-0.75f, 1.1f);

    /// <summary>The thrown weapon's power at release.</summary>
    internal const float ThrowPower = 0.4f;

    /// <summary>Only while its body is simulated can the attack point touch the player.</summary>
    private void AttackPoint(bool r_On) => m_AttackPointBody.Simulated = r_On;

    /// <summary>Pulls the body towards a horizontal speed and damps its vertical one; a force for this frame.</summary>
    private void PullTowards(float r_Speed)
    {
        // The force is the gap between the wanted and the present velocity, so it fades as the
        // body gets up to speed. At ratio 1, walking at (-0.8, 0.2), it is (-1.0, -0.2).
        var v = m_rb.Velocity;
        m_rb.AddForce(new Vector2(r_Speed * m_PlayerInfo.MoveRandomRatio - v.X, 0f - v.Y) * 1f, ForceMode2D.Force);
    }

    private void Kick(Vector2 r_Impulse)
    {
        // The old velocity goes first, so that a jump or a throw-back starts the same from a
        // standstill as from a run.
        m_rb.Velocity = Vector2.Zero;
        m_rb.AddForce(r_Impulse, ForceMode2D.Impulse);
    }

    /// <summary>A floor contact from above began since the take-off.</summary>
    private bool LandedOnFloor() => m_MoveCtlCollider.m_CollidedFlag && m_MoveCtlCollider.m_CollidedNormal.Y > 0f;

    /// <summary>
    /// A request that meets one of these phases is not dropped: Death_InitFlag stays up and is
    /// tried again next frame. A killed enemy thus finishes its jump, leap or stand-up first, while
    /// a walk, an attack on the ground or a body hit does not delay it. The intakes run later in
    /// the frame than this step, so a kill shows here in the next frame at the earliest.
    /// </summary>
    internal void AnimePlay_Death()
    {
        var s = m_StatusInfo;
        if (s.IsExcBlowAway_A || s.IsExcJump || s.IsExcJumpAttack || s.IsExcStandUp || s.IsExcDeath) return;
        var a = m_AnimeInfo;
        if (!a.Death_InitFlag) return;
        Phase.Start(ref a.Death_InitFlag, ref a.Death_Playing, ref a.Death_End);
        // OnFrame tests this flag right after the call and returns, so the decision logic and the
        // other steps stop from this very frame.
        s.IsExcDeath = true;
        AttackPoint(false);
        m_acEnemy.Play(StateDeath, 0, 0f);
        // No end: the clip's mark starts the after-death sequence.
    }

    /// <summary>
    /// IsTempDeathFlag is not tested here, because a kill by a heavy gun at near or middle distance
    /// asks for this phase instead of the death. The request is made in AnimePlay_HitBody, later in
    /// the frame, so the throw-back starts one frame after the hit.
    /// </summary>
    internal void AnimePlay_BlowAway()
    {
        var s = m_StatusInfo;
        if (s.IsExcDeath) return;
        var a = m_AnimeInfo;
        if (!s.IsExcBlowAway_A && a.BlowAway_A_InitFlag)
        {
            Phase.Start(ref a.BlowAway_A_InitFlag, ref a.BlowAway_A_Playing, ref a.BlowAway_A_End);
            s.IsExcBlowAway_A = true;
            Kick(BlowAwayImpulse * m_PlayerInfo.MoveRandomRatio);
            AttackPoint(false);
            m_acEnemy.Play(StateBlowAway, 0, 0f);
            // This clip takes the place of the one on layer 0, whose end mark can then no longer
            // be counted on to lower these flags. Left up, they would hold back walking, jumping
            // and attacking after the enemy is on its feet.
            s.IsExcWalk = false;
            s.IsExcAttack = false;
            s.IsExcJump = false;
            s.IsExcJumpLanding = false;
            s.IsExcHit = false;
            s.IsExcHeadHit = false;
            // AnimePlay_Jump tests Jump_End without looking at IsExcJump, so an end left over from
            // the broken jump would play a landing after the stand-up.
            a.Jump_End = false;
        }
        if (a.BlowAway_A_End)
        {
            Phase.Stop(ref a.BlowAway_A_Playing, ref a.BlowAway_A_End);
            // Still blown away until the stand-up ends; a killed enemy goes straight to its after-death sequence.
            if (!s.IsTempDeathFlag)
            {
                // The stand-up step starts only with this flag down. It runs later in the same
                // frame, so the clip follows without a gap.
                s.IsExcStandUp = false;
                a.StandUp_InitFlag = true;
            }
            else
            {
                // This is the flag AfterDeathMark sets from a death clip, so both ways of dying
                // lead to the same sequence. IsExcBlowAway_A stays up.
                m_ActionInfo.AfterDeathExecFlag = true;
            }
        }
    }

    internal void AnimePlay_HitBody()
    {
        if (m_StatusInfo.IsTempDeathFlag) return;
        // The intake comes before the phase test, so a hit in mid-jump or during a stand-up still
        // counts its damage; only the reaction is left out.
        BodyIntake();
        var s = m_StatusInfo;
        var a = m_AnimeInfo;
        if (s.IsExcBlowAway_A || s.IsExcJump || s.IsExcJumpAttack || s.IsExcStandUp || s.IsExcDeath)
        {
            // The request is dropped, not kept, or the enemy would flinch late, after landing or
            // standing up.
            a.Hit_InitFlag = false;
            return;
        }
        if (!s.IsExcHit && a.Hit_InitFlag)
        {
            Phase.Start(ref a.Hit_InitFlag, ref a.Hit_Playing, ref a.Hit_End);
            s.IsExcHit = true;
            AttackPoint(false);
            m_acEnemy.Play(HitStates[Scene.Random.Range(0, HitStates.Length)], 0, 0f);
            // Unlike Kick this keeps the present velocity, so the shove only slows or nudges a
            // walking enemy.
            m_rb.AddForce(HitImpulse, ForceMode2D.Impulse);
        }
        if (a.Hit_End)
        {
            Phase.Finish(ref a.Hit_InitFlag, ref a.Hit_Playing, ref a.Hit_End);
            s.IsExcHit = false;
            // The reaction replaced the walk or attack clip, so those phases are closed here in
            // place of their own end marks, and BotJob's requests can start them afresh.
            s.IsExcAttack = false;
            s.IsExcWalk = false;
        }
    }

    internal void AnimePlay_HitHead()
    {
        if (m_StatusInfo.IsTempDeathFlag) return;
        HeadIntake();
        var s = m_StatusInfo;
        var a = m_AnimeInfo;
        // A jump or a stand-up does not stop the nod, since it plays on its own layer over the
        // body's clip.
        if (s.IsExcBlowAway_A || s.IsExcDeath)
        {
            a.HeadHit_InitFlag = false;
            return;
        }
        // A new head hit restarts the nod even while one is playing.
        if (a.HeadHit_InitFlag)
        {
            Phase.Start(ref a.HeadHit_InitFlag, ref a.HeadHit_Playing, ref a.HeadHit_End);
            // While this is up the throw, the melee blow and the jump step wait, including the
            // jump's landing. The walk, the charge and the leap do not test it and carry on.
            s.IsExcHeadHit = true;
            AttackPoint(false);
            m_acEnemy.Play(StateHeadHit, HeadHitLayer, 0f);
        }
        if (a.HeadHit_End)
        {
            Phase.Finish(ref a.HeadHit_InitFlag, ref a.HeadHit_Playing, ref a.HeadHit_End);
            s.IsExcHeadHit = false;
        }
    }

    internal void AnimePlay_Walk()
    {
        // Returning here leaves Walk_InitFlag up, so a walk asked for during a landing, say,
        // starts once the landing is over.
        var s = m_StatusInfo;
        if (s.IsExcBlowAway_A || s.IsExcHit || s.IsExcJump || s.IsExcJumpLanding || s.IsExcStandUp || s.IsExcAttack || s.IsExcDeath) return;
        var a = m_AnimeInfo;
        if (!s.IsExcWalk && a.Walk_InitFlag)
        {
            Phase.Start(ref a.Walk_InitFlag, ref a.Walk_Playing, ref a.Walk_End);
            s.IsExcWalk = true;
            AttackPoint(false);
            m_acEnemy.Play(StateWalk1, 0, 0f);
        }
        if (a.Walk2_InitFlag)
        {
            Phase.Start(ref a.Walk2_InitFlag, ref a.Walk2_Playing, ref a.Walk2_End);
            m_acEnemy.Play(StateWalk2, 0, 0f);
        }
        // The stop comes at the end of a stride once the button is let go.
        if (!m_PlayerInfo.btnWalkPushed && a.Walk2_End)
        {
            // OnFrame lowers the button every frame and BotJob presses it again while the walk
            // goes on. With the button held, Walk2_End simply stays set and the stride continues.
            Phase.Stop(ref a.Walk2_Playing, ref a.Walk2_End);
            m_acEnemy.Play(StateWalk3, 0, 0f);
        }
        // Walk_Playing stays up until Walk_End, so the pull also lasts through the stopping clip,
        // after Walk2_Playing has gone down.
        if ((a.Walk_Playing || a.Walk2_Playing) && s.IsExcWalk) PullTowards(WalkSpeed);
        if (a.Walk_End)
        {
            Phase.Finish(ref a.Walk_InitFlag, ref a.Walk_Playing, ref a.Walk_End);
            s.IsExcWalk = false;
            // The pull ends here and nothing else in this step brakes the body, so without this it
            // would keep its last speed.
            m_rb.Velocity = Vector2.Zero;
        }
    }

    internal void AnimePlay_Jump()
    {
        var s = m_StatusInfo;
        if (s.IsExcBlowAway_A || s.IsExcHeadHit || s.IsExcHit || s.IsExcStandUp || s.IsExcAttack || s.IsExcDeath) return;
        var a = m_AnimeInfo;
        if (!s.IsExcJump && a.Jump_InitFlag)
        {
            Phase.Start(ref a.Jump_InitFlag, ref a.Jump_Playing, ref a.Jump_End);
            s.IsExcJump = true;
            m_acEnemy.Play(StateJump, 0, 0f);
            // The floor the enemy stands on has already set this flag. Cleared, it can only come
            // from a later contact, which LandedOnFloor needs to tell a landing from the take-off.
            m_MoveCtlCollider.m_CollidedFlag = false;
            s.IsExcWalk = false;
            AttackPoint(false);
        }
        // It lands once the clip is over and the body has met a floor from above since the take-off.
        if (a.Jump_End && LandedOnFloor())
        {
            s.IsExcJump = false;
            Phase.Finish(ref a.Jump_InitFlag, ref a.Jump_Playing, ref a.Jump_End);
            // The request is taken up by the next test in this same call, so no frame passes
            // between jump and landing.
            a.JumpLanding_InitFlag = true;
        }
        if (a.JumpLanding_InitFlag)
        {
            Phase.Start(ref a.JumpLanding_InitFlag, ref a.JumpLanding_Playing, ref a.JumpLanding_End);
            // The landing has its own flag because it holds back the walk and the attacks but not
            // the death: a killed enemy can die out of its landing pose.
            s.IsExcJumpLanding = true;
            m_acEnemy.Play(StateJumpLanding, 0, 0f);
        }
        if (a.JumpLanding_End)
        {
            Phase.Stop(ref a.JumpLanding_Playing, ref a.JumpLanding_End);
            s.IsExcJumpLanding = false;
        }
    }

    internal void AnimePlay_StandUp()
    {
        var s = m_StatusInfo;
        if (s.IsExcDeath) return;
        var a = m_AnimeInfo;
        if (!s.IsExcStandUp && a.StandUp_InitFlag)
        {
            Phase.Start(ref a.StandUp_InitFlag, ref a.StandUp_Playing, ref a.StandUp_End);
            s.IsExcStandUp = true;
            m_acEnemy.Play(StateStandUp, 0, 0f);
        }
        if (a.StandUp_End)
        {
            Phase.Stop(ref a.StandUp_Playing, ref a.StandUp_End);
            s.IsExcStandUp = false;
            // Lowered only now, so that from the throw-back to the end of the stand-up the enemy
            // counts as one unbroken phase for the steps that test it.
            s.IsExcBlowAway_A = false;
        }
    }

    /// <summary>Whether anything keeps the throw and the melee blow from starting or going on.</summary>
    private bool ThrowOrBlowHeld()
    {
        // A held request is kept, not cancelled. BotJob may ask for a throw while the last walk is
        // still stopping, and the throw then starts when IsExcWalk goes down. IsTempDeathFlag
        // keeps a killed enemy from attacking while its death waits.
        var s = m_StatusInfo;
        return s.IsExcBlowAway_A || s.IsExcWalk || s.IsExcHit || s.IsExcHeadHit || s.IsExcJump || s.IsExcJumpLanding
            || s.IsExcStandUp || s.IsExcDeath || s.IsExcJumpAttack || s.IsTempDeathFlag;
    }

    internal void AnimePlay_Attack_A()
    {
        if (ThrowOrBlowHeld()) return;
        var s = m_StatusInfo;
        var a = m_AnimeInfo;
        if (!s.IsExcAttack && a.Attack_A_InitFlag)
        {
            Phase.Start(ref a.Attack_A_InitFlag, ref a.Attack_A_Playing, ref a.Attack_A_End);
            s.IsExcAttack = true;
            AttackPoint(false);
            m_acEnemy.Play(StateAttackA, 0, 0f);
        }
        if (!s.IsExcAttack) return;
        var info = m_PlayerInfo;
        // IsExcAttack is shared by all four attacks, so Attack_A_Playing tells whether the running
        // one is the throw. The release mark's flag is lowered as it is used, so one mark gives
        // one throw.
        if (a.Attack_A_Playing && info.Weapon_A_Fire)
        {
            info.Weapon_A_Fire = false;
            // A weapon still in flight or in the floor is not thrown again; the throw plays out empty-handed.
            if (m_scrEnemyWeapon.m_InitFlag) m_scrEnemyWeapon.StartJob(m_WeaponSetFrame_A.Transform.Position, ThrowPower);
        }
        if (a.Attack_A_End)
        {
            Phase.Finish(ref a.Attack_A_InitFlag, ref a.Attack_A_Playing, ref a.Attack_A_End);
            s.IsExcAttack = false;
        }
    }

    internal void AnimePlay_Attack_B()
    {
        if (ThrowOrBlowHeld()) return;
        var s = m_StatusInfo;
        var a = m_AnimeInfo;
        if (!s.IsExcAttack && a.Attack_B_InitFlag)
        {
            Phase.Start(ref a.Attack_B_InitFlag, ref a.Attack_B_Playing, ref a.Attack_B_End);
            s.IsExcAttack = true;
            m_scrAttackPoint.m_HitFlag = false;
            // The blow can touch only between the StrikeOn and StrikeEnd marks, whose handler
            // switches the attack point.
            AttackPoint(false);
            m_acEnemy.Play(StateAttackB, 0, 0f);
        }
        if (a.Attack_B_End && s.IsExcAttack)
        {
            Phase.Finish(ref a.Attack_B_InitFlag, ref a.Attack_B_Playing, ref a.Attack_B_End);
            s.IsExcAttack = false;
        }
    }

    internal void AnimePlay_Attack_C()
    {
        var s = m_StatusInfo;
        if (s.IsExcBlowAway_A || s.IsExcWalk || s.IsExcHit || s.IsExcJump || s.IsExcJumpLanding || s.IsExcStandUp
            || s.IsExcDeath || s.IsExcJumpAttack || s.IsTempDeathFlag) return;
        var a = m_AnimeInfo;
        if (!s.IsExcAttack && a.Attack_C1_InitFlag)
        {
            Phase.Start(ref a.Attack_C1_InitFlag, ref a.Attack_C1_Playing, ref a.Attack_C1_End);
            // Start is given only the first clip's flags. A finish mark left from a charge that
            // was broken off would otherwise end the new one in its first frame.
            a.Attack_C2_End = false;
            a.Attack_C3_End = false;
            s.IsExcAttack = true;
            m_scrAttackPoint.m_HitFlag = false;
            AttackPoint(false);
            m_acEnemy.Play(StateAttackC1, 0, 0f);
        }
        if (!s.IsExcAttack) return;
        // BotJob presses this in every frame of the charge and lets go once the enemy is past the
        // melee line; OnFrame lowers it before each decision.
        bool held = m_PlayerInfo.btnAttack_C_Pushed;
        if (a.Attack_C1_Playing)
        {
            if (a.Attack_C1_End)
            {
                m_acEnemy.Play(StateAttackC2, 0, 0f);
                a.Attack_C1_End = false;
            }
            // Attack_C1_Playing stays up through all three clips, so the button alone decides when
            // the pull stops. At ratio 1 and a speed of -1 the horizontal force is -2.
            if (held) PullTowards(ChargeSpeed);
        }
        // The run ends in its finish only after the button is let go; a mark reached while held waits for that.
        if (!held && a.Attack_C2_End)
        {
            m_acEnemy.Play(StateAttackC3, 0, 0f);
            a.Attack_C2_End = false;
        }
        if (a.Attack_C3_End)
        {
            a.Attack_C3_End = false;
            s.IsExcAttack = false;
            a.Attack_C1_Playing = false;
        }
    }

    internal void AnimePlay_Attack_D()
    {
        var s = m_StatusInfo;
        // IsExcJumpAttack is this phase's own flag and is not tested, and neither is
        // IsTempDeathFlag. An enemy killed in the air must still come through here to land,
        // because the death step waits for that flag to go down.
        if (s.IsExcBlowAway_A || s.IsExcWalk || s.IsExcHit || s.IsExcJump || s.IsExcJumpLanding || s.IsExcStandUp || s.IsExcDeath) return;
        var a = m_AnimeInfo;
        if (!s.IsExcAttack && a.Attack_D1_InitFlag)
        {
            Phase.Start(ref a.Attack_D1_InitFlag, ref a.Attack_D1_Playing, ref a.Attack_D1_End);
            s.IsExcAttack = true;
            s.IsExcJumpAttack = true;
            m_acEnemy.Play(StateAttackD1, 0, 0f);
            m_MoveCtlCollider.m_CollidedFlag = false;
            s.IsExcWalk = false;
            m_scrAttackPoint.m_HitFlag = false;
            AttackPoint(false);
        }
        // The landing blow comes once the leap's clip is over and the body has met a floor from above.
        if (a.Attack_D1_End && LandedOnFloor())
        {
            Phase.Finish(ref a.Attack_D1_InitFlag, ref a.Attack_D1_Playing, ref a.Attack_D1_End);
            a.Attack_D2_InitFlag = true;
            // From the landing on the death may break in, while IsExcAttack stays up until the
            // slam is over and keeps other attacks out.
            s.IsExcJumpAttack = false;
        }
        if (a.Attack_D2_InitFlag)
        {
            Phase.Start(ref a.Attack_D2_InitFlag, ref a.Attack_D2_Playing, ref a.Attack_D2_End);
            m_acEnemy.Play(StateAttackD2, 0, 0f);
        }
        if (a.Attack_D2_End)
        {
            Phase.Stop(ref a.Attack_D2_Playing, ref a.Attack_D2_End);
            s.IsExcAttack = false;
        }
    }

    public void AnimeEvent_HIt(int r_Val)
    {
        // From the first mark on a new body hit can be taken.
        if (r_Val == EnemyMarks.HitOpen) m_StatusInfo.IsExcHit = false;
        else if (r_Val == EnemyMarks.HitEnd) m_AnimeInfo.Hit_End = true;
    }

    public void AnimeEvent_HeadHIt(int r_Val)
    {
        // Between this mark and the end mark a new hit on the bare head counts again and restarts
        // the nod.
        if (r_Val == EnemyMarks.HitOpen) m_StatusInfo.IsExcHeadHit = false;
        else if (r_Val == EnemyMarks.HitEnd) m_AnimeInfo.HeadHit_End = true;
    }

    public void AnimeEvent_Jump(int r_Val)
    {
        // The push waits for the clip's take-off mark, so the body stays on the ground while the
        // clip leads up to the leap.
        if (r_Val == EnemyMarks.JumpTakeOff) Kick(JumpImpulse);
        else if (r_Val == EnemyMarks.JumpEnd) m_AnimeInfo.Jump_End = true;
    }

    public void AnimeEvent_JumpLanding(int r_Val)
    {
        if (r_Val == EnemyMarks.LandingEnd) m_AnimeInfo.JumpLanding_End = true;
    }

    public void AnimeEvent_BlowAway_A(int r_Val)
    {
        if (r_Val == EnemyMarks.BlowAwayEnd) m_AnimeInfo.BlowAway_A_End = true;
    }

    public void AnimeEvent_StandUp(int r_Val)
    {
        if (r_Val == EnemyMarks.StandUpEnd) m_AnimeInfo.StandUp_End = true;
    }

    public void AnimeEvent_Walk(int r_Val)
    {
        switch (r_Val)
        {
            case EnemyMarks.WalkStride: m_AnimeInfo.Walk2_InitFlag = true; break;
            case EnemyMarks.WalkStepDone: m_AnimeInfo.Walk2_End = true; break;
            case EnemyMarks.WalkEnd: m_AnimeInfo.Walk_End = true; break;
        }
    }

    public void AnimeEvent_Attack_A(int r_Val)
    {
        if (r_Val == EnemyMarks.ThrowRelease)
        {
            // The handler only leaves word; AnimePlay_Attack_A throws the weapon when it next runs
            // and finds the throw still going on.
            m_PlayerInfo.Weapon_A_Fire = true;
            if (m_PlayerInfo.CharaType == 2) scrMain.PlaySound(scrMain.m_asFireBall, scrMain.m_aucFireBall);
        }
        else if (r_Val == EnemyMarks.ThrowEnd)
        {
            m_AnimeInfo.Attack_A_End = true;
        }
    }

    public void AnimeEvent_Attack_B(int r_Val)
    {
        if (r_Val == EnemyMarks.StrikeOn)
        {
            AttackPoint(true);
        }
        else if (r_Val == EnemyMarks.StrikeEnd)
        {
            m_AnimeInfo.Attack_B_End = true;
            // Switched off at once, not when the step next sees the end flag, so the blow cannot
            // touch after its last mark.
            AttackPoint(false);
        }
    }

    public void AnimeEvent_Attack_C(int r_Val)
    {
        switch (r_Val)
        {
            case EnemyMarks.ChargeStartEnd: m_AnimeInfo.Attack_C1_End = true; break;
            case EnemyMarks.ChargeStride: m_AnimeInfo.Attack_C2_End = true; break;
            case EnemyMarks.ChargeOn: AttackPoint(true); break;
            case EnemyMarks.ChargeEnd: m_AnimeInfo.Attack_C3_End = true; AttackPoint(false); break;
            // This mark makes the charge harmless without ending it; ChargeEnd does both.
            case EnemyMarks.ChargeOff: AttackPoint(false); break;
        }
    }

    public void AnimeEvent_Attack_D(int r_Val)
    {
        switch (r_Val)
        {
            case EnemyMarks.LeapOff: AttackPoint(false); break;
            // The leap's push comes from this mark, after AnimePlay_Attack_D has cleared the floor
            // contact.
            case EnemyMarks.LeapGo: Kick(LeapImpulse); break;
            case EnemyMarks.LeapEnd: m_AnimeInfo.Attack_D1_End = true; break;
            case EnemyMarks.SlamOn: AttackPoint(true); break;
            case EnemyMarks.SlamEnd: m_AnimeInfo.Attack_D2_End = true; AttackPoint(false); break;
        }
    }

    public void AnimeEvent_Death_A(int r_Val) => AfterDeathMark(r_Val);

    public void AnimeEvent_Death_B(int r_Val) => AfterDeathMark(r_Val);

    public void AnimeEvent_Death_C(int r_Val) => AfterDeathMark(r_Val);

    // Each kind's death clip calls its own handler; all three mean the same.
    private void AfterDeathMark(int r_Val)
    {
        if (r_Val == EnemyMarks.DeathDown) m_ActionInfo.AfterDeathExecFlag = true;
    }
}
