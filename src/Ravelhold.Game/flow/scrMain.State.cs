using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The game's driver. This file holds only the class-level state that every other component reads and writes
/// directly: the global game state <see cref="m_StageInfo"/>, the screen corners and the 27 sound pairs.
/// </summary>
internal partial class scrMain : Component
{
    /// <summary>
    /// The global game state: one set of class-level fields for the whole process. Each field is reset by the
    /// game step that owns it; <see cref="m_StageInfo.ResetStatics"/> gives the program-start values, at the first
    /// touch and again for every new scene (and each test).
    /// </summary>
    public static class m_StageInfo
    {
        // The defaults are written once, in ResetStatics: the class runs it when it is first touched, and each new
        // scene runs it again. The three per-stage score tables are made there with StageLevelMax zeros, as
        // start-up makes them, so no component can ever meet a null table.
        public static int[] arrStageScoreMax;
        public static int[] arrStageScoreMin;
        public static int[] arrStageScorePlay;
        public static int ScoreMaxA;
        public static int ScoreMaxB;
        public static int ScoreMin;
        public static int BackStageType;
        public static bool IsRewardFlag;
        public static bool IsRewardClose;
        public static int StageLevel;
        public static int StageLevelStartNo;
        public static int StageLevelMax;
        public static int PlayerHitPointMax;
        public static bool SlotPlayedFlag;
        public static int GameDifficult;
        public static int[] arrWeaponIconStatus;
        public static int[] arrWeaponOpton;
        public static bool[] arrItemGetFlag;
        public static int[] arrItemGetWaitCount;
        public static int[] arrWeaponBulletAddCount;
        public static bool MagazineReloadCompFlag;
        public static int SelectedWeaponIndex;
        public static int EnemyViewCountMax;
        public static int EnemyAliveCountMax;
        public static int EnemyAliveCount;
        public static bool GamePlayFlag;
        public static int CurtainIntervalCount;
        public static bool CurtainOpenFlag;
        public static bool CurtainCloseFlag;
        public static bool IsExcCurtain;
        public static int ViewButtonType;

        static m_StageInfo() => ResetStatics();

        /// <summary>Puts every field to its program-start value, with fresh arrays.</summary>
        [MemberNotNull(nameof(arrStageScoreMax), nameof(arrStageScoreMin), nameof(arrStageScorePlay), nameof(arrWeaponIconStatus),
            nameof(arrWeaponOpton), nameof(arrItemGetFlag), nameof(arrItemGetWaitCount), nameof(arrWeaponBulletAddCount))]
        internal static void ResetStatics()
        {
            StageLevelMax = 16;
            arrStageScoreMax = new int[StageLevelMax];
            arrStageScoreMin = new int[StageLevelMax];
            arrStageScorePlay = new int[StageLevelMax];
            ScoreMaxA = 300;
            ScoreMaxB = 500;
            ScoreMin = 100;
            BackStageType = 0;
            IsRewardFlag = false;
            IsRewardClose = false;
            StageLevel = 0;
            StageLevelStartNo = 1;
            PlayerHitPointMax = 5;
            SlotPlayedFlag = false;
            GameDifficult = 1;
            arrWeaponIconStatus = new int[5];
            arrWeaponOpton = new int[5];
            arrItemGetFlag = new bool[5];
            arrItemGetWaitCount = new int[5];
            arrWeaponBulletAddCount = new int[5];
            MagazineReloadCompFlag = false;
            SelectedWeaponIndex = 0;
            EnemyViewCountMax = 0;
            EnemyAliveCountMax = 0;
            EnemyAliveCount = 0;
            GamePlayFlag = false;
            CurtainIntervalCount = 0;
            CurtainOpenFlag = false;
            CurtainCloseFlag = false;
            IsExcCurtain = false;
            ViewButtonType = 0;
        }
    }

    /// <summary>World position of the main camera's bottom-left viewport corner, measured at start-up.</summary>
    public static Vector3 m_ScreenLeftBottom;

    /// <summary>World position of the main camera's top-right viewport corner.</summary>
    public static Vector3 m_ScreenRightTop;

    // The game's sounds: each pair is a source and the clip it plays once, on top of whatever it already plays.
    // All are null until start-up wires them from the audio manager's children.
    public static AudioSource? m_asGun_A;
    public static AudioClip? m_aucGun_A;
    public static AudioSource? m_asGun_B;
    public static AudioClip? m_aucGun_B;
    public static AudioSource? m_asGun_C;
    public static AudioClip? m_aucGun_C;
    public static AudioSource? m_asGun_D;
    public static AudioClip? m_aucGun_D;
    public static AudioSource? m_asGun_E;
    public static AudioClip? m_aucGun_E;
    public static AudioSource? m_asFireBall;
    public static AudioClip? m_aucFireBall;
    public static AudioSource? m_asWeaponRotation;
    public static AudioClip? m_aucWeaponRotation;
    public static AudioSource? m_asBulletOut;
    public static AudioClip? m_aucBulletOut;
    public static AudioSource? m_asMagazineOut;
    public static AudioClip? m_aucMagazineOut;
    public static AudioSource? m_asGunReady;
    public static AudioClip? m_aucGunReady;
    public static AudioSource? m_asShotgunReload;
    public static AudioClip? m_aucShotgunReload;
    public static AudioSource? m_asCartridgeDown;
    public static AudioClip? m_aucCartridgeDown;
    public static AudioSource? m_asEnemyWeaponBreak_A;
    public static AudioClip? m_aucEnemyWeaponBreak_A;
    public static AudioSource? m_asItemBoxBreak_A;
    public static AudioClip? m_aucItemBoxBreak_A;
    public static AudioSource? m_asHit_1;
    public static AudioClip? m_aucHit_1;
    public static AudioSource? m_asHit_2;
    public static AudioClip? m_aucHit_2;
    public static AudioSource? m_asSlotItemGet;
    public static AudioClip? m_aucSlotItemGet;
    public static AudioSource? m_asSlotButtonPush;
    public static AudioClip? m_aucSlotButtonPush;
    public static AudioSource? m_asSlotItemSelect;
    public static AudioClip? m_aucSlotItemSelect;
    public static AudioSource? m_asWeaponSelectDisable;
    public static AudioClip? m_aucWeaponSelectDisable;
    public static AudioSource? m_asWeaponSelect;
    public static AudioClip? m_aucWeaponSelect;
    public static AudioSource? m_asZombie_1;
    public static AudioClip? m_aucZombie_1;
    public static AudioSource? m_asZombie_2;
    public static AudioClip? m_aucZombie_2;
    public static AudioSource? m_asZombie_3;
    public static AudioClip? m_aucZombie_3;
    public static AudioSource? m_asZombie_4;
    public static AudioClip? m_aucZombie_4;
    public static AudioSource? m_asPlayerDamage;
    public static AudioClip? m_aucPlayerDamage;
    public static AudioSource? m_asBGM_A;
    public static AudioClip? m_aucBGM_A;

    /// <summary>
    /// Plays a sound pair once, on top of what the source already plays. A pair that start-up has not wired
    /// (a test fixture without the audio manager) stays silent instead of failing.
    /// </summary>
    public static void PlaySound(AudioSource? r_Source, AudioClip? r_Clip) => r_Source?.PlayOneShot(r_Clip);

    /// <summary>Clears scrMain's class-level fields and the global game state back to program-start values.</summary>
    internal static void ResetStatics()
    {
        m_StageInfo.ResetStatics();
        m_ScreenLeftBottom = default;
        m_ScreenRightTop = default;
        m_asGun_A = null; m_aucGun_A = null;
        m_asGun_B = null; m_aucGun_B = null;
        m_asGun_C = null; m_aucGun_C = null;
        m_asGun_D = null; m_aucGun_D = null;
        m_asGun_E = null; m_aucGun_E = null;
        m_asFireBall = null; m_aucFireBall = null;
        m_asWeaponRotation = null; m_aucWeaponRotation = null;
        m_asBulletOut = null; m_aucBulletOut = null;
        m_asMagazineOut = null; m_aucMagazineOut = null;
        m_asGunReady = null; m_aucGunReady = null;
        m_asShotgunReload = null; m_aucShotgunReload = null;
        m_asCartridgeDown = null; m_aucCartridgeDown = null;
        m_asEnemyWeaponBreak_A = null; m_aucEnemyWeaponBreak_A = null;
        m_asItemBoxBreak_A = null; m_aucItemBoxBreak_A = null;
        m_asHit_1 = null; m_aucHit_1 = null;
        m_asHit_2 = null; m_aucHit_2 = null;
        m_asSlotItemGet = null; m_aucSlotItemGet = null;
        m_asSlotButtonPush = null; m_aucSlotButtonPush = null;
        m_asSlotItemSelect = null; m_aucSlotItemSelect = null;
        m_asWeaponSelectDisable = null; m_aucWeaponSelectDisable = null;
        m_asWeaponSelect = null; m_aucWeaponSelect = null;
        m_asZombie_1 = null; m_aucZombie_1 = null;
        m_asZombie_2 = null; m_aucZombie_2 = null;
        m_asZombie_3 = null; m_aucZombie_3 = null;
        m_asZombie_4 = null; m_aucZombie_4 = null;
        m_asPlayerDamage = null; m_aucPlayerDamage = null;
        m_asBGM_A = null; m_aucBGM_A = null;
    }
}
