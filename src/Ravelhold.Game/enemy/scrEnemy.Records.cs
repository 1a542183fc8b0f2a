using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// One enemy character (kinds A, B and C, four strength levels). Stage set-up clones a template per enemy and calls
/// InitData on the copy; from then on the enemy decides, animates and takes damage on its own, and after its death
/// sequence re-enters the stage or retires. This file holds the fields and the records; the set-up and recycling
/// are in scrEnemy.Setup.cs, the frame hook and the decisions in scrEnemy.Behaviour.cs, the animation phases in
/// scrEnemy.Phases.cs and the damage intake in scrEnemy.Damage.cs.
/// </summary>
internal sealed partial class scrEnemy : Component
{
    /// <summary>scene: the player character; the enemy's behaviour does not read it.</summary>
    public SceneObject? m_Player;

    /// <summary>scene: top object of the enemy's hierarchy; InitData puts its whole tree on the lane's layer.</summary>
    public SceneObject m_Root = null!;

    /// <summary>scene: the enemy's animator (layer 0 the body, layer 1 the head-hit nod).</summary>
    public Animator m_acEnemy = null!;

    /// <summary>scene: the body; its sorting order is the base of holes on body zones.</summary>
    public SpriteMeshInstance m_SpriteBody = null!;

    /// <summary>scene: the head; its sorting order is the base of holes on the head zone.</summary>
    public SpriteMeshInstance m_SpriteHead = null!;

    /// <summary>scene: the mask of strength levels 1 and 3, active while it is on.</summary>
    public SceneObject m_Mask = null!;

    /// <summary>scene: holder of the thrown-weapon templates of kinds A, B and C (children 0, 1, 2).</summary>
    public SceneObject m_Manage_EnemyWeapon = null!;

    /// <summary>scene: holder of the small (child 0) and large (child 1) bullet-hole templates.</summary>
    public SceneObject m_Manage_BulletHole = null!;

    /// <summary>scene: marker in the throwing hand; a thrown weapon starts here.</summary>
    public SceneObject m_WeaponSetFrame_A = null!;

    // scene: the hit zones, A1 to A3 on the body and A4 on the head
    public scrBulletCollider m_scrBody_A1 = null!;
    public scrBulletCollider m_scrBody_A2 = null!;
    public scrBulletCollider m_scrBody_A3 = null!;
    public scrBulletCollider m_scrBody_A4 = null!;

    /// <summary>scene: the movement body (rigid body and floor sensor); its child 0 is the point the drawn body follows.</summary>
    public SceneObject m_MoveCtl = null!;

    /// <summary>scene: the melee attack point; its own rigid body is simulated only while a blow can land.</summary>
    public scrAttackPoint_Enemy m_scrAttackPoint = null!;

    public clsPlayerInfo m_PlayerInfo = new();
    public clsStatusInfo m_StatusInfo = new();
    public clsAnimeInfo m_AnimeInfo = new();

    /// <summary>InitData: the rigid body of the movement body.</summary>
    public RigidBody2D m_rb = null!;

    /// <summary>InitData: the ten small bullet holes, a ring.</summary>
    public List<Animator> m_lstBulletHole_A = new(BulletHoleRingSize);

    /// <summary>InitData: the ten large bullet holes, a ring.</summary>
    public List<Animator> m_lstBulletHole_C = new(BulletHoleRingSize);

    /// <summary>InitData: this enemy's own thrown weapon, a clone of its kind's template.</summary>
    public scrEnemyWeapon m_scrEnemyWeapon = null!;

    /// <summary>scene: the stage-point object shared by all enemies (decision, distance and spawn markers).</summary>
    public SceneObject m_Manage_StagePoint = null!;

    /// <summary>scene: every skinned sprite of the enemy.</summary>
    public List<SpriteMeshInstance> m_lstSpriteMeshInstance = new();

    /// <summary>scene: every plain sprite renderer of the enemy (mask pieces, weapon in hand, …).</summary>
    public List<SpriteRenderer> m_lstSpriteRenderer = new();

    /// <summary>scene: the strong look, entry i for skinned sprite i.</summary>
    public List<SpriteMesh> m_lstSpriteMesh_StrongType = new();

    public clsActionInfo m_ActionInfo = new();

    /// <summary>Small and large holes per enemy.</summary>
    internal const int BulletHoleRingSize = 10;

    // Cached at InitData so that the frame code looks nothing up: the floor sensor, the attack point's body, the
    // point the drawn body follows, the five decision markers, the spawn points and each bullet hole's picture.
    [CloneSkip] private scrMoveCtlCollider m_MoveCtlCollider = null!;
    [CloneSkip] private RigidBody2D m_AttackPointBody = null!;
    [CloneSkip] private Transform m_MoveCtlFoot = null!;
    [CloneSkip] private Transform m_UpperStopLine = null!, m_MeleeLine = null!, m_WindowDivide = null!, m_FloorMarker = null!, m_ThrowLimit = null!;
    [CloneSkip] private Transform m_SpawnPoints = null!;
    [CloneSkip] private readonly List<SpriteRenderer> m_lstBulletHoleSprite = new(2 * BulletHoleRingSize);

    /// <summary>Character data; created by InitData and kept through re-entries.</summary>
    public sealed class clsPlayerInfo
    {
        public bool JumpAttackEnable = false;
        public int CharaType = 0;
        public int CharaStrongLevel = 0;
        public int FloorNo = 0;
        public int TargetCollederUpDownNo = 0;
        public int CharaId = 0;
        /// <summary>Not used by enemies.</summary>
        public emWeaponType UseWeaponType = emWeaponType.Default;
        public float MoveRandomRatio = 1.0f;
        public bool MaskSetFlag = false;
        public bool UseMaskFlag = false;
        /// <summary>Not used by enemies.</summary>
        public int Bullet_A_CountMax = 0;
        /// <summary>Not used by enemies.</summary>
        public int Bullet_A_Count = 0;
        public int BulletHole_A_CountMax = 0;
        public int BulletHole_A_Count = 0;
        public int BulletHole_C_CountMax = 0;
        public int BulletHole_C_Count = 0;
        public int HitCount = 0;
        public int HitPointMax = 0;
        public int BodyHitCount = 0;
        public int MaskHitCount = 0;
        public int MaskHitPointMax = 0;
        public bool Weapon_A_Fire = false;
        public bool btnWalkPushed = false;
        public bool btnAttack_C_Pushed = false;
        public int BodyHitDamageValue = 0;
        public int HeadHitDamageValue = 0;
        public int MaskHitDamageValue = 0;
    }

    /// <summary>Death and the executing flags ("IsExc…": that phase is in progress).</summary>
    public sealed class clsStatusInfo
    {
        public bool IsDeathFlag = false;
        public bool IsTempDeathFlag = false;
        public int IsTempDeathFlagIntetvalCount = 0;
        /// <summary>Not read by enemies.</summary>
        public bool WeaponFireEnable = true;
        /// <summary>Not used by enemies.</summary>
        public bool IsExcReload = false;
        /// <summary>Not read by enemies.</summary>
        public bool ReloadEnable = true;
        public bool IsExcHit = false;
        public bool IsExcHeadHit = false;
        public bool IsExcJump = false;
        public bool IsExcJumpAttack = false;
        public bool IsExcJumpLanding = false;
        public bool IsExcBlowAway_A = false;
        public bool IsExcStandUp = false;
        public bool IsExcWalk = false;
        public bool IsExcAttack = false;
        public bool IsExcDeath = false;

        /// <summary>Back to the values of a new record, in place: a re-entry during play allocates nothing.</summary>
        internal void Reset()
        {
            IsDeathFlag = false;
            IsTempDeathFlag = false;
            IsTempDeathFlagIntetvalCount = 0;
            WeaponFireEnable = true;
            IsExcReload = false;
            ReloadEnable = true;
            IsExcHit = IsExcHeadHit = IsExcJump = IsExcJumpAttack = IsExcJumpLanding = false;
            IsExcBlowAway_A = IsExcStandUp = IsExcWalk = IsExcAttack = IsExcDeath = false;
        }
    }

    /// <summary>Per phase: the request (…InitFlag), running (…Playing) and ended (…End, set by a clip event) flags.</summary>
    public sealed class clsAnimeInfo
    {
        public bool Hit_InitFlag, Hit_Playing, Hit_End;
        public bool HeadHit_InitFlag, HeadHit_Playing, HeadHit_End;
        public bool Jump_InitFlag, Jump_Playing, Jump_End;
        public bool JumpLanding_InitFlag, JumpLanding_Playing, JumpLanding_End;
        public bool BlowAway_A_InitFlag, BlowAway_A_Playing, BlowAway_A_End;
        public bool StandUp_InitFlag, StandUp_Playing, StandUp_End;
        public bool Walk_InitFlag, Walk_Playing, Walk_End;
        public bool Walk2_InitFlag, Walk2_Playing, Walk2_End;
        public bool Attack_A_InitFlag, Attack_A_Playing, Attack_A_End;
        public bool Attack_B_InitFlag, Attack_B_Playing, Attack_B_End;
        public bool Attack_C1_InitFlag, Attack_C1_Playing, Attack_C1_End;
        public bool Attack_C2_End, Attack_C3_End;
        public bool Attack_D1_InitFlag, Attack_D1_Playing, Attack_D1_End;
        public bool Attack_D2_InitFlag, Attack_D2_Playing, Attack_D2_End;
        public bool Death_InitFlag, Death_Playing, Death_End;

        /// <summary>Every flag back to false, in place.</summary>
        internal void Reset()
        {
            Hit_InitFlag = Hit_Playing = Hit_End = false;
            HeadHit_InitFlag = HeadHit_Playing = HeadHit_End = false;
            Jump_InitFlag = Jump_Playing = Jump_End = false;
            JumpLanding_InitFlag = JumpLanding_Playing = JumpLanding_End = false;
            BlowAway_A_InitFlag = BlowAway_A_Playing = BlowAway_A_End = false;
            StandUp_InitFlag = StandUp_Playing = StandUp_End = false;
            Walk_InitFlag = Walk_Playing = Walk_End = false;
            Walk2_InitFlag = Walk2_Playing = Walk2_End = false;
            Attack_A_InitFlag = Attack_A_Playing = Attack_A_End = false;
            Attack_B_InitFlag = Attack_B_Playing = Attack_B_End = false;
            Attack_C1_InitFlag = Attack_C1_Playing = Attack_C1_End = false;
            Attack_C2_End = Attack_C3_End = false;
            Attack_D1_InitFlag = Attack_D1_Playing = Attack_D1_End = false;
            Attack_D2_InitFlag = Attack_D2_Playing = Attack_D2_End = false;
            Death_InitFlag = Death_Playing = Death_End = false;
        }
    }

    /// <summary>Decision timing: a decision is due (InitFlag) or an action runs (ExecFlag) for a number of frames.</summary>
    public sealed class clsActionInfo
    {
        public bool InitFlag = true;
        public bool ExecFlag = false;
        public int ActionIntarvalCount = 0;
        public int ActionIntarvalCountMax = 0;
        public int ActionType = 0;
        public bool AfterDeathExecFlag = false;
        public int AfterDeathIntervalCount = 0;

        /// <summary>Back to the values of a new record (a decision due), in place.</summary>
        internal void Reset()
        {
            InitFlag = true;
            ExecFlag = false;
            ActionIntarvalCount = 0;
            ActionIntarvalCountMax = 0;
            ActionType = 0;
            AfterDeathExecFlag = false;
            AfterDeathIntervalCount = 0;
        }
    }
}
