using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Enemy;

// The frame hook and the decision logic.
internal sealed partial class scrEnemy
{
    /// <summary>What the decision logic chooses (ActionType).</summary>
    internal const int ActionIdle = 0, ActionWalk = 1, ActionThrow = 2, ActionMelee = 3, ActionCharge = 4, ActionJump = 5, ActionJumpAttack = 6;

    /// <summary>Action lengths in frames (an action lasts one frame more), and the count that ends one at once.</summary>
    internal const int ShortAction = 100, LongAction = 1000, ActionEnded = 99999;

    /// <summary>The frame of an action (counting from 0 at the decision) in which a one-shot action is triggered.</summary>
    internal const int TriggerCount = 2;

    /// <summary>Frames after a kill after which the phases that hold the death back are cleared.</summary>
    internal const int StuckGuardFrames = 1000;

    protected override void OnFrame()
    {
        if (!m_StageInfo.GamePlayFlag) return;
        var info = m_PlayerInfo;
        info.btnWalkPushed = false;
        info.btnAttack_C_Pushed = false;

        // The drawn body follows the physics body.
        Transform.Position = m_MoveCtlFoot.Position;

        var status = m_StatusInfo;
        if (status.IsDeathFlag) return;

        RecycleJob();
        AnimePlay_Death();
        // Read again: a re-entry renews the records.
        status = m_StatusInfo;
        if (status.IsExcDeath) return;

        // A killed enemy caught in a phase that never ends (a jump that never lands, say) would never die: after a
        // while those phases are let go so that the death can start.
        if (status.IsTempDeathFlag)
        {
            if (status.IsTempDeathFlagIntetvalCount >= StuckGuardFrames)
            {
                status.IsExcBlowAway_A = false;
                status.IsExcJump = false;
                status.IsExcJumpAttack = false;
                status.IsExcStandUp = false;
            }
            else
            {
                status.IsTempDeathFlagIntetvalCount++;
            }
        }

        BotJob();
        AnimePlay_BlowAway();
        AnimePlay_HitBody();
        AnimePlay_HitHead();
        AnimePlay_Walk();
        AnimePlay_Jump();
        AnimePlay_StandUp();
        AnimePlay_Attack_A();
        AnimePlay_Attack_B();
        AnimePlay_Attack_C();
        AnimePlay_Attack_D();
    }

    /// <summary>Chooses the next action when one is due, then holds or triggers the running one.</summary>
    internal void BotJob()
    {
        var pos = m_MoveCtl.Transform.Position;
        float x = pos.X, y = pos.Y;
        float upperStop = m_UpperStopLine.Position.X;
        float meleeLine = m_MeleeLine.Position.X;
        float windowDivide = m_WindowDivide.Position.X;
        var floorMarker = m_FloorMarker.Position;
        float throwLimit = m_ThrowLimit.Position.X;

        var info = m_PlayerInfo;
        var action = m_ActionInfo;
        var random = Scene.Random;

        if (action.InitFlag)
        {
            action.InitFlag = false;
            action.ExecFlag = true;
            action.ActionIntarvalCount = 0;
            action.ActionIntarvalCountMax = ShortAction;
            action.ActionType = ActionIdle;
            info.btnWalkPushed = false;
            info.btnAttack_C_Pushed = false;

            // Once down on the street an enemy stays a street enemy.
            if (y < floorMarker.Y) info.FloorNo = 1;

            bool maskedFireThrower = info.CharaType == 2 && info.MaskSetFlag;
            if (info.FloorNo == 2)
            {
                if (x > upperStop)
                {
                    Choose(ActionWalk, ShortAction);
                }
                else
                {
                    int min = m_StageInfo.GameDifficult == 1 && m_StageInfo.StageLevel <= 4 ? 0 : 1;
                    int c = random.Range(min, 4);
                    if (c == 0) Choose(ActionIdle, ShortAction);
                    else if (c <= 2) Choose(maskedFireThrower ? ActionIdle : ActionThrow, ShortAction);
                    else Choose(ActionJump, ShortAction);
                }
            }
            else if (info.FloorNo == 1)
            {
                if (x > meleeLine)
                {
                    int c = random.Range(1, 8);
                    switch (c)
                    {
                        case 1:
                            Choose(ActionWalk, LongAction);
                            break;
                        case 2:
                        case 3:
                            if (x > windowDivide && x < throwLimit) Choose(ActionThrow, ShortAction);
                            else Choose(ActionWalk, LongAction);
                            if (maskedFireThrower) Choose(ActionWalk, LongAction);
                            break;
                        case 4:
                        case 5:
                            if (m_StageInfo.StageLevel < 3) Choose(ActionWalk, LongAction);
                            else Choose(ActionCharge, LongAction);
                            break;
                        default:
                            if (info.JumpAttackEnable && x >= floorMarker.X && x <= windowDivide) Choose(ActionJumpAttack, ShortAction);
                            else Choose(ActionWalk, LongAction);
                            break;
                    }
                }
                else
                {
                    Choose(ActionMelee, ShortAction);
                }
            }
        }

        if (!action.ExecFlag) return;

        var status = m_StatusInfo;
        var anime = m_AnimeInfo;
        bool trigger = action.ActionIntarvalCount == TriggerCount;
        if (info.FloorNo == 2)
        {
            switch (action.ActionType)
            {
                case ActionWalk:
                    PressWalk(x, upperStop);
                    break;
                case ActionThrow:
                    if (trigger && !status.IsExcAttack && m_scrEnemyWeapon.m_InitFlag) anime.Attack_A_InitFlag = true;
                    break;
                case ActionJump:
                    if (trigger && !status.IsExcJump && !anime.Jump_InitFlag) anime.Jump_InitFlag = true;
                    break;
            }
        }
        else if (info.FloorNo == 1)
        {
            switch (action.ActionType)
            {
                case ActionWalk:
                    PressWalk(x, meleeLine);
                    // Walking through the jump-attack window the enemy soon thinks again.
                    if (x >= floorMarker.X && x <= windowDivide && random.Range(0, 2) == 1)
                    {
                        info.btnWalkPushed = false;
                        action.ActionIntarvalCount = ActionEnded;
                    }
                    break;
                case ActionThrow:
                    if (trigger && !status.IsExcAttack && m_scrEnemyWeapon.m_InitFlag) anime.Attack_A_InitFlag = true;
                    break;
                case ActionMelee:
                    if (trigger && !status.IsExcAttack) anime.Attack_B_InitFlag = true;
                    break;
                case ActionCharge:
                    info.btnAttack_C_Pushed = true;
                    if (!status.IsExcAttack) anime.Attack_C1_InitFlag = true;
                    if (x < meleeLine)
                    {
                        info.btnAttack_C_Pushed = false;
                        action.ActionIntarvalCount = ActionEnded;
                    }
                    break;
                case ActionJumpAttack:
                    if (trigger && !status.IsExcAttack) anime.Attack_D1_InitFlag = true;
                    break;
            }
        }

        action.ActionIntarvalCount++;
        if (action.ActionIntarvalCount > action.ActionIntarvalCountMax)
        {
            action.InitFlag = true;
            action.ExecFlag = false;
        }
    }

    private void Choose(int r_ActionType, int r_Length)
    {
        m_ActionInfo.ActionType = r_ActionType;
        m_ActionInfo.ActionIntarvalCountMax = r_Length;
    }

    /// <summary>Holds the walk button until the body has passed the stop line.</summary>
    private void PressWalk(float r_X, float r_StopLine)
    {
        m_PlayerInfo.btnWalkPushed = true;
        if (!m_StatusInfo.IsExcWalk) m_AnimeInfo.Walk_InitFlag = true;
        if (r_X < r_StopLine)
        {
            m_PlayerInfo.btnWalkPushed = false;
            m_ActionInfo.ActionIntarvalCount = ActionEnded;
        }
    }
}
