using System.Numerics;
using Ravelhold.Game.Ads;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Flow;

// The driver's instance fields, in the order the game declares them. Those marked "scene" are assigned by the
// scene builder and never by code; the rest are filled by start-up or stage set-up.
internal partial class scrMain
{
    // scene: the message inviting the player to watch a video, one picture per language
    public Sprite? m_sprWatchVideoMessage_China;
    public Sprite? m_sprWatchVideoMessage_Eng;
    public Sprite? m_sprWatchVideoMessage_France;
    public Sprite? m_sprWatchVideoMessage_Germany;
    public Sprite? m_sprWatchVideoMessage_Itaria;
    public Sprite? m_sprWatchVideoMessage_Jp;
    public Sprite? m_sprWatchVideoMessage_Russia;
    public Sprite? m_sprWatchVideoMessage_Spain;

    /// <summary>scene: the message shown when the last stage is cleared (carries a scrLastClearMessage and an animator).</summary>
    public SceneObject m_LastClearMessage = null!;

    /// <summary>scene: the reward button's own picture, the same for every language.</summary>
    public Sprite? m_spBtnRewardMessage_e;

    /// <summary>scene: the ending screen.</summary>
    public scrEnding m_scrEnding = null!;

    public UiText m_txtScore = null!;
    public UiText m_txtStageLevel = null!;

    /// <summary>scene: holder of the audio sources; children 0 to 9.</summary>
    public SceneObject m_Manage_Audio = null!;

    /// <summary>scene: holder of the three backgrounds, children 0, 1 and 2.</summary>
    public SceneObject m_Manage_BackStage = null!;

    public DirectionalLight m_DirectionLight = null!;

    /// <summary>scene: the advertising component; the reward button shows its rewarded video.</summary>
    public scrAdMob m_scrAdMob = null!;

    public Camera m_MainCamera = null!;
    public Camera m_SubCamera_Slot = null!;
    public Camera m_SubCamera_Ending = null!;

    public Canvas m_CanvasStartDisplay = null!;
    public Canvas m_CanvasCurtain = null!;
    public Canvas m_CanvasMain = null!;
    public Canvas m_CanvasSlot = null!;
    public Canvas m_CanvasEnding = null!;

    /// <summary>scene: the main camera's frame; its transform gives the depth at which touches are placed in the world.</summary>
    public SceneObject m_MainCameraFrame = null!;

    /// <summary>scene: holder of the touch-operation objects, children 0 to 5.</summary>
    public SceneObject m_OperationFrame = null!;

    /// <summary>scene: the weapon-icon bar; children 0 to 4 are the five gun buttons.</summary>
    public scrManage_WeaponIconCtl m_scrManageWeaponCtl = null!;

    /// <summary>scene: the player character; carries scrPlayer and its animator.</summary>
    public SceneObject m_Player = null!;

    // scene: the player's four frames that turn with the aim
    public SceneObject m_PlayerRotationFrame_A = null!;
    public SceneObject m_PlayerRotationFrame_B = null!;
    public SceneObject m_PlayerRotationFrame_C = null!;
    public SceneObject m_PlayerRotationFrame_D = null!;

    /// <summary>The presses kept while the player is busy (the desktop's layer over the touch rules); none in a bare scene.</summary>
    internal RememberedPresses? Presses;

    /// <summary>The HUD's own guidance (goal, mode, banner, empty-gun hints); none in a bare scene.</summary>
    internal HudGuide? Guide;

    /// <summary>The run's totals, the panels' rows and the best runs (the desktop's layer); none in a bare scene.</summary>
    internal RunRecords? Records;

    /// <summary>The way from a stage back to the title (the panels' TITLE, the window's pause panel); none in a bare scene.</summary>
    internal LeaveForTitle? Leave;

    /// <summary>scene: the single item box.</summary>
    public scrItemBox m_scrItemBox = null!;

    /// <summary>start-up: the touch-operation state.</summary>
    public clsOperationInfo m_OperationInfo = null!;

    // start-up: the touch-operation objects, found by child index under the operation frame
    public SceneObject m_RefFrame = null!;
    public SceneObject m_LookAtFrame = null!;
    public SceneObject m_Slider_B = null!;
    public SceneObject m_OperationIcon = null!;
    public SceneObject m_LineLimitCenter = null!;
    public SceneObject m_LineLimitA = null!;
    public SceneObject m_LineLimitB = null!;
    public SceneObject m_FireButton = null!;
    public SceneObject m_ReloadButton = null!;

    // scene: the enemy templates of kinds A, B and C; inactive, so only their copies take part
    public SceneObject? m_Enemy_A;
    public SceneObject? m_Enemy_B;
    public SceneObject? m_Enemy_C;

    /// <summary>stage set-up: the player's animator.</summary>
    public Animator m_acPlayer = null!;

    /// <summary>stage set-up: the player component.</summary>
    public scrPlayer m_scrPlayer = null!;

    // start-up: the enemy instances of the running stage per kind, and the carrier list no step fills
    public List<SceneObject> m_lstEnemy_A = null!;
    public List<SceneObject> m_lstEnemy_B = null!;
    public List<SceneObject> m_lstEnemy_C = null!;
    public List<SceneObject> m_lstCarryMan = null!;

    /// <summary>start-up: the player's world position; every stage set-up puts the player back there.</summary>
    public Vector3 m_PlayerDefaultPos;

    /// <summary>start-up: the bullets-left display (child 7 of the main canvas).</summary>
    public UiText m_txtBulletResult = null!;

    // scene: the slot-machine screen's two buttons
    public UiButton m_SlotStartButton = null!;
    public UiButton m_SlotStopButton = null!;

    /// <summary>scene: the slot machine's result pictures: 0 to 3 guns B to E, 4 magazines for every gun.</summary>
    public List<Sprite> m_lstSlotMachineSprite = null!;

    /// <summary>scene: per gun slot, the picture the item-box board shows of the gun whose magazines a box gave.</summary>
    public List<Sprite> m_lstItemBoxGetWeaponIcon = null!;

    /// <summary>scene: the slot machine's result board.</summary>
    public scrItemGetBoard m_scrItemGetBoard_UiSlot = null!;

    /// <summary>scene: the board that shows what a broken item box gave.</summary>
    public scrItemGetBoard m_scrItemGetBoard_ItemBox = null!;

    /// <summary>
    /// scene: the reels the slot screen's buttons spin and stop. Told the award when the screen opens, they reveal it
    /// with the result board's slide once they have stopped; null shows the award at once.
    /// </summary>
    public SlotReels? m_SlotReels;

    /// <summary>
    /// Where the first run started from the title begins (the command line's practice start), or 0 once it has
    /// begun; the game's own runs begin at StageLevelStartNo.
    /// </summary>
    internal int m_PracticeStage;

    /// <summary>The touch-operation state; one instance, created at start-up.</summary>
    public sealed class clsOperationInfo
    {
        /// <summary>Set true at creation, start-up and stage set-up; nothing reads it.</summary>
        public bool KeyPushEnableFlag = true;
        public bool OperationIconSelectedFlag;
        public bool FireButton_SelectedFlag;
        public bool FireButton_Enable = true;
        public bool FireButton_Pushed;
        public bool ReloadButton_SelectedFlag;
        public bool ReloadButton_Enable = true;
        public bool ReloadButton_Pushed;

        /// <summary>x of the aim marker in the look-at frame's local coordinates, measured once at start-up.</summary>
        public float m_SlierB_Distance;

        /// <summary>The icon's position in the look-at frame's local coordinates at start-up; nothing reads it.</summary>
        public Vector3 OpeIconDefalutPosition;

        /// <summary>The icon's world position at start-up; nothing reads it.</summary>
        public Vector3 OpeIconDefalutPosWorld;
    }
}
