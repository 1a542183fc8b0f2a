/*
 * Prepares the driver once, before a stage exists: it measures the scene, looks up the touch
 * controls, loads the weapon states, chooses which canvases show and wires the sounds. OnStart
 * runs the whole sequence and leaves its results in instance fields and in the static state of
 * m_StageInfo. InitData later relies on them for each stage, and TouchOperation and Aim for each
 * frame of play. Init_Audio fills the static sound pairs through Pair, and PlaySound stays silent
 * for a pair whose source is still null.
 */
using System.Numerics;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

// Start-up: runs once, before the first frame. The first stage is set up only when a run starts.
internal partial class scrMain
{
    protected override void OnStart()
    {
        // Taken before play can move the player, because InitData puts the player back here at
        // each stage set-up.
        m_PlayerDefaultPos = m_Player.Transform.Position;
        Scene.Time.TargetFrameRate = 60;
        var screen = Scene.Screen;
        // Integer halves of the current size, so 1080 × 1920 becomes 540 × 960. The result depends
        // on the size found here, so a second run would halve it again.
        screen.SetResolution(screen.Width / 2, screen.Height / 2, true);

        // The corners of the visible area on the plane in front of the camera at its own distance.
        float z = m_MainCamera.Transform.Position.Z;
        // ViewportToWorld takes the depth as z: a camera at z = −10 gives a depth of 10. Viewport
        // (0, 0) is the bottom-left corner and (1, 1) the top-right.
        m_ScreenLeftBottom = m_MainCamera.ViewportToWorld(new Vector3(0f, 0f, -z));
        m_ScreenRightTop = m_MainCamera.ViewportToWorld(new Vector3(1f, 1f, -z));

        // The reference frame has to be found first, since the limit lines are its children, not
        // the operation frame's. Aim does its clamping in this frame's local coordinates.
        m_RefFrame = m_OperationFrame.GetChild(OperationFrameChildren.RefFrame);
        m_LineLimitCenter = m_RefFrame.GetChild(OperationFrameChildren.LineLimitCenter);
        m_LineLimitA = m_RefFrame.GetChild(OperationFrameChildren.LineLimitA);
        m_LineLimitB = m_RefFrame.GetChild(OperationFrameChildren.LineLimitB);
        m_LookAtFrame = m_OperationFrame.GetChild(OperationFrameChildren.LookAtFrame);
        m_Slider_B = m_OperationFrame.GetChild(OperationFrameChildren.SliderB);
        m_OperationIcon = m_OperationFrame.GetChild(OperationFrameChildren.OperationIcon);
        m_FireButton = m_OperationFrame.GetChild(OperationFrameChildren.FireButton);
        m_ReloadButton = m_OperationFrame.GetChild(OperationFrameChildren.ReloadButton);

        m_OperationInfo = new clsOperationInfo
        {
            KeyPushEnableFlag = true,
            OperationIconSelectedFlag = false,
            FireButton_SelectedFlag = false,
            ReloadButton_SelectedFlag = false,
        };
        // Measured while the look-at frame still has its scene rotation, before Aim turns it. The
        // slider distance is a signed local x; Aim takes its absolute value as the radius on which
        // the marker moves.
        var lookAt = m_LookAtFrame.Transform;
        m_OperationInfo.OpeIconDefalutPosWorld = m_OperationIcon.Transform.Position;
        m_OperationInfo.OpeIconDefalutPosition = lookAt.InverseTransformPoint(m_OperationIcon.Transform.Position);
        m_OperationInfo.m_SlierB_Distance = lookAt.InverseTransformPoint(m_Slider_B.Transform.Position).X;

        // The enemy lists must exist before the first InitData, because PlaceEnemies walks and
        // clears the old list before it adds anything.
        m_lstEnemy_A = new List<SceneObject>();
        m_lstEnemy_B = new List<SceneObject>();
        m_lstEnemy_C = new List<SceneObject>();
        m_lstCarryMan = new List<SceneObject>();

        // The loaded array replaces the one from ResetStatics, and its length drives InitData's
        // weapon loop. That loop indexes arrWeaponOpton with the same index, so the array may hold
        // at most five entries.
        arrWeaponIconStatus = GetComponent<scrFlieSaveLoad>()!.LoadWeaponData();
        // Gun A, whose magazines never run out, is always owned. A damaged file may say it is not; taken at its word,
        // stage set-up could not select it, and the player would fire gun A behind a locked icon or another gun's
        // icon and bullet count.
        if (arrWeaponIconStatus[0] < Owned) arrWeaponIconStatus[0] = Owned;
        m_scrManageWeaponCtl.InitData();
        SelectedWeaponIndex = 0;
        // ResetStatics leaves zeros here. InitData hands each value to WeaponIconSetting and then
        // sets it back to 1, so the first stage starts with the same option as one where nothing
        // was changed.
        arrWeaponOpton = new[] { 1, 1, 1, 1, 1 };

        m_CanvasStartDisplay.SceneObject.SetActive(true);
        m_CanvasSlot.SceneObject.SetActive(true);
        m_CanvasCurtain.SceneObject.SetActive(false);
        m_CanvasMain.SceneObject.SetActive(false);
        var main = m_CanvasMain.SceneObject;
        // These children get their own inactive state, so they stay hidden when the main canvas is
        // switched on later.
        main.GetChild(MainCanvasChildren.PanelDead).SetActive(false);
        main.GetChild(MainCanvasChildren.PanelClear).SetActive(false);
        main.GetChild(MainCanvasChildren.RewardButton).SetActive(false);
        m_txtBulletResult = main.GetChild(MainCanvasChildren.BulletResult).GetComponent<UiText>()!;

        Init_Audio();

        // Stage n uses index n − 1: with StageLevelMax at 16, stage 1 is entry 0 and stage 16 is
        // entry 15. InitScore checks its stage number against this length.
        arrStageScoreMax = new int[StageLevelMax];
        arrStageScoreMin = new int[StageLevelMax];
        arrStageScorePlay = new int[StageLevelMax];
        StageLevel = StageLevelStartNo;

        SetRewardButtonLanguage(Scene.Services.System.Language);
    }

    /// <summary>The reward button shows one picture for all languages and, on it, the message in the device's language.</summary>
    private void SetRewardButtonLanguage(SystemLanguage language)
    {
        var button = m_CanvasMain.SceneObject.GetChild(MainCanvasChildren.RewardButton);
        button.GetComponent<UiImage>()!.Sprite = m_spBtnRewardMessage_e;
        // A language without a picture of its own falls through to the English one.
        button.GetChild(MainCanvasChildren.RewardMessage).GetComponent<UiImage>()!.Sprite = language switch
        {
            SystemLanguage.Japanese => m_sprWatchVideoMessage_Jp,
            SystemLanguage.ChineseSimplified => m_sprWatchVideoMessage_China,
            SystemLanguage.French => m_sprWatchVideoMessage_France,
            SystemLanguage.German => m_sprWatchVideoMessage_Germany,
            SystemLanguage.Italian => m_sprWatchVideoMessage_Itaria,
            SystemLanguage.Russian => m_sprWatchVideoMessage_Russia,
            SystemLanguage.Spanish => m_sprWatchVideoMessage_Spain,
            _ => m_sprWatchVideoMessage_Eng,
        };
    }

    /// <summary>Fills the 27 sound pairs from the audio manager: each pair takes the source that plays its clip, and that clip.</summary>
    private void Init_Audio()
    {
        (m_asGun_A, m_aucGun_A) = Pair("Gun_A");
        (m_asGun_B, m_aucGun_B) = Pair("Gun_B");
        (m_asGun_C, m_aucGun_C) = Pair("Gun_C");
        (m_asGun_D, m_aucGun_D) = Pair("Gun_D");
        (m_asGun_E, m_aucGun_E) = Pair("Gun_E");
        (m_asFireBall, m_aucFireBall) = Pair("FireBall");
        (m_asWeaponRotation, m_aucWeaponRotation) = Pair("WeaponRotation");
        (m_asBulletOut, m_aucBulletOut) = Pair("BulletOut");
        (m_asMagazineOut, m_aucMagazineOut) = Pair("MagazineOut");
        (m_asGunReady, m_aucGunReady) = Pair("GunReady");
        (m_asShotgunReload, m_aucShotgunReload) = Pair("ShotgunReload");
        (m_asCartridgeDown, m_aucCartridgeDown) = Pair("CartridgeDown");
        (m_asEnemyWeaponBreak_A, m_aucEnemyWeaponBreak_A) = Pair("EnemyWeaponBreak_A");
        (m_asItemBoxBreak_A, m_aucItemBoxBreak_A) = Pair("ItemBoxBreak_A");
        (m_asHit_1, m_aucHit_1) = Pair("Hit_1");
        (m_asHit_2, m_aucHit_2) = Pair("Hit_2");
        (m_asSlotItemGet, m_aucSlotItemGet) = Pair("SlotItemGet");
        (m_asSlotButtonPush, m_aucSlotButtonPush) = Pair("SlotButtonPush");
        (m_asSlotItemSelect, m_aucSlotItemSelect) = Pair("SlotItemSelect");
        (m_asWeaponSelectDisable, m_aucWeaponSelectDisable) = Pair("WeaponSelectDisable");
        (m_asWeaponSelect, m_aucWeaponSelect) = Pair("WeaponSelect");
        (m_asZombie_1, m_aucZombie_1) = Pair("Zombie_1");
        (m_asZombie_2, m_aucZombie_2) = Pair("Zombie_2");
        (m_asZombie_3, m_aucZombie_3) = Pair("Zombie_3");
        (m_asZombie_4, m_aucZombie_4) = Pair("Zombie_4");
        (m_asPlayerDamage, m_aucPlayerDamage) = Pair("PlayerDamage");
        (m_asBGM_A, m_aucBGM_A) = Pair("BGM_A");
    }

    /// <summary>
    /// Finds a sound by its place in the scene: AudioLayout turns the name into a child of the
    /// audio manager and a position among that child's AudioSource components. Reordering either in
    /// the scene would therefore wire the wrong sound without an error, as the name is not compared
    /// with the clip.
    /// </summary>
    private (AudioSource, AudioClip?) Pair(string r_Clip)
    {
        var (child, position) = AudioLayout.Of(r_Clip);
        // A child with too few sources makes this index throw, which stops start-up.
        var source = m_Manage_Audio.GetChild(child).GetComponents<AudioSource>()[position];
        return (source, source.Clip);
    }
}
