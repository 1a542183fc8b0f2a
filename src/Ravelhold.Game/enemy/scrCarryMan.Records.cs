using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// The carrier: a runner with a load on its back, placed at its start point, that runs left at a steady pace through
/// three run clips, can bend its upper body on a second layer, dies at the first bullet on any of its four zones
/// and shows holes where it is struck. The game offers these as operations and nothing drives them: its start and
/// frame hooks do nothing (it has none), and the driver's carrier list stays empty; a carrier in the scene stands
/// idle. This file holds the fields and the records; the operations are in scrCarryMan.cs.
/// </summary>
internal sealed partial class scrCarryMan : Component
{
    /// <summary>scene: the carrier's animator, layer 0 the body and layer 1 the upper body's bend.</summary>
    public Animator m_acCarryMan = null!;

    /// <summary>scene: the movement object, whose rigid body moves the carrier.</summary>
    public SceneObject m_MoveCtl = null!;

    /// <summary>scene: the stage-point object; its carrier group holds the start point and the left limit.</summary>
    public SceneObject m_Manage_StagePoint = null!;

    // scene: the four hit zones
    public scrBulletCollider m_scrBody_A1 = null!;
    public scrBulletCollider m_scrBody_A2 = null!;
    public scrBulletCollider m_scrBody_A3 = null!;
    public scrBulletCollider m_scrBody_A4 = null!;

    /// <summary>scene: holder of the small (child 0) and large (child 1) bullet-hole templates.</summary>
    public SceneObject m_Manage_BulletHole = null!;

    /// <summary>InitData: the rigid body of the movement object.</summary>
    public RigidBody2D m_rb = null!;

    /// <summary>No operation uses it.</summary>
    public bool m_CarryExecFlag = false;

    /// <summary>InitData: the left limit's world position; no operation reads it.</summary>
    public Vector3 m_LeftLimitPos;

    public clsActionInfo m_ActionInfo = new();
    public clsPlayerInfo m_PlayerInfo = new();
    public clsStatusInfo m_StatusInfo = new();
    public clsAnimeInfo m_AnimeInfo = new();

    /// <summary>The small holes (guns A, B and E), a ring of <see cref="BulletHoleRingSize"/> made by InitData.</summary>
    public List<Animator> m_lstBulletHole_A = new(BulletHoleRingSize);

    /// <summary>The large holes (guns C and D), likewise.</summary>
    public List<Animator> m_lstBulletHole_C = new(BulletHoleRingSize);

    internal const int BulletHoleRingSize = 20;

    /// <summary>Character data; only the four hole fields and the two button flags are used, and nothing sets the flags.</summary>
    public sealed class clsPlayerInfo
    {
        public int CharaType = 0;
        public int ActType = 0;
        public int CharaId = 0;
        public int Bullet_A_CountMax = 0;
        public int Bullet_A_Count = 0;
        public int BulletHole_A_CountMax = 0;
        public int BulletHole_A_Count = 0;
        public int BulletHole_C_CountMax = 0;
        public int BulletHole_C_Count = 0;
        public int BodyHitCount = 0;
        public int HeadHitCount = 0;
        public int BodyHitCountMax = 0;
        public int HeadHitCountMax = 0;
        public bool btnWalkPushed = false;
        public bool btnBodyBendPushed = false;
        public bool btnAttack_C_Pushed = false;
    }

    /// <summary>What the carrier is doing; nothing sets the stand-up or hit flags, which only block.</summary>
    public sealed class clsStatusInfo
    {
        public bool IsDeathFlag = false;
        public bool IsExcBodyBend = false;
        public bool IsExcRun = false;
        public bool IsExcStandUp = false;
        public bool IsExcHit = false;
        public bool IsExcDeath = false;
    }

    /// <summary>Each phase's request, running and ended flags.</summary>
    public sealed class clsAnimeInfo
    {
        public bool BodyBend_InitFlag = false;
        public bool BodyBend_Playing = false;
        public bool BodyBend_End = false;
        public bool BodyBend2_End = false;
        public bool StandUp_InitFlag = false;
        public bool StandUp_Playing = false;
        public bool StandUp_End = false;
        public bool Run_InitFlag = false;
        public bool Run_Playing = false;
        public bool Run_End = false;
        public bool Run2_InitFlag = false;
        public bool Run2_Playing = false;
        public bool Run2_End = false;
        public bool Death_InitFlag = false;
        public bool Death_Playing = false;
        public bool Death_End = false;
    }

    /// <summary>No operation reads it.</summary>
    public sealed class clsActionInfo
    {
        public bool InitFlag = true;
        public bool ExecFlag = false;
        public int ActionIntarvalCount = 0;
        public int ActionIntarvalCountMax = 0;
        public int m_ActionType = 0;
    }
}
