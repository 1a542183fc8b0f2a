using System.Globalization;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Ending;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

// The frame loop: the screen flow and referee, and the menu operations the scene's buttons call.
internal partial class scrMain
{
    /// <summary>Frames a curtain fade lasts; its hand-over happens in the frame after the last one.</summary>
    private const int CurtainFrames = 50;
    private const float CurtainStep = 0.02f;

    // The display texts are rebuilt only when what they show changes, so steady play makes no garbage.
    // Kills score in hundreds: the texts of every such score a stage can reach are made once, so a kill makes none.
    private readonly CachedText _scoreText = new("SCORE {0,8}", tableStep: 100, tableMax: 50_000);
    private readonly CachedText _stageText = new("STAGE {0}/{1}");

    protected override void OnFrame()
    {
        RewardJob();
        if (CurtainCloseFlag) RunClosingCurtain();
        if (CurtainOpenFlag) RunOpeningCurtain();
        ItemMoveJob();

        if (GamePlayFlag)
        {
            m_txtScore.Text = _scoreText.Format(StageScore(StageLevel));
            m_txtStageLevel.Text = _stageText.Format(StageLevel, StageLevelMax);
            var info = m_scrPlayer.m_PlayerInfo;
            int slot = SelectedWeaponIndex;
            m_txtBulletResult.Text = NumberTexts.Plain(MagazineSize(info, slot) - ShotsFired(info, slot));

            // A death reported in the same frame as the last kill is a death: the player lost the stage.
            if (m_scrPlayer.m_StatusInfo.IsDeathFlag)
            {
                ViewButtonType = 0;
                var main = m_CanvasMain.SceneObject;
                main.GetChild(MainCanvasChildren.PanelDead).SetActive(true);
                main.GetChild(MainCanvasChildren.RewardButton).SetActive(true);
            }
            else if (EnemyAliveCount != 0)
            {
                ItemHoldBackJob();
                ItemDropJob();
                ItemAwardJob();
                if (MagazineReloadCompFlag)
                {
                    MagazineReloadCompFlag = false;
                    RefreshMagazineTexts();
                }
                TouchOperation();
            }
            // A player still dying when the last enemy falls has lost: the panels wait for the death to end.
            else if (!m_scrPlayer.m_StatusInfo.IsExcDeath) ShowClearPanels();
        }
        else
        {
            m_txtScore.Text = "";
            m_txtStageLevel.Text = "";
        }
    }

    /// <summary>
    /// Whether the touch operation runs in a frame that starts now: a stage in play, the player alive and enemies left
    /// (the frame hook's own test, read before it). False before start-up.
    /// </summary>
    internal bool IsTouchOperationRunning
        => GamePlayFlag && m_OperationInfo != null && m_scrPlayer != null && !m_scrPlayer.m_StatusInfo.IsDeathFlag && EnemyAliveCount != 0;

    /// <summary>The running stage's score; a stage number past the score table (never reached in a run) shows 0.</summary>
    private static int StageScore(int r_StageLevel)
        => r_StageLevel >= 1 && r_StageLevel <= arrStageScorePlay.Length ? arrStageScorePlay[r_StageLevel - 1] : 0;

    private void RunClosingCurtain()
    {
        IsExcCurtain = true;
        GamePlayFlag = false;
        CurtainIntervalCount += 1;
        var curtain = CurtainImage;
        var c = curtain.Color;
        curtain.Color = c with { A = MathF.Min(c.A + CurtainStep, 1f) };
        if (CurtainIntervalCount <= CurtainFrames) return;

        if (StageLevel > StageLevelMax)
        {
            // The run is complete: the ending, with the player's aim back at rest for its pose.
            var lookAt = m_LookAtFrame.Transform;
            lookAt.Rotate(0f, 0f, -lookAt.LocalEulerAngles.Z);
            m_scrPlayer.RotationFrameReset();
            m_CanvasMain.SceneObject.SetActive(false);
            m_CanvasEnding.SceneObject.SetActive(true);
            m_CanvasCurtain.SceneObject.SetActive(false);
            m_scrEnding.StartEnding();
            m_MainCamera.Enabled = false;
            m_SubCamera_Ending.Enabled = true;
            CurtainCloseFlag = false;
            CurtainIntervalCount = 0;
            return;
        }

        // The screen is black: the next stage begins behind it.
        m_CanvasStartDisplay.SceneObject.SetActive(false);
        m_CanvasSlot.SceneObject.SetActive(false);
        m_CanvasMain.SceneObject.SetActive(true);
        m_MainCamera.Enabled = true;
        m_SubCamera_Slot.Enabled = false;
        var main = m_CanvasMain.SceneObject;
        main.GetChild(MainCanvasChildren.PanelDead).SetActive(false);
        main.GetChild(MainCanvasChildren.PanelClear).SetActive(false);
        main.GetChild(MainCanvasChildren.RewardButton).SetActive(false);
        CurtainCloseFlag = false;
        CurtainOpenFlag = true;
        CurtainIntervalCount = 0;
        InitData();
    }

    private void RunOpeningCurtain()
    {
        IsExcCurtain = true;
        CurtainIntervalCount += 1;
        var curtain = CurtainImage;
        var c = curtain.Color;
        curtain.Color = c with { A = MathF.Max(c.A - CurtainStep, 0f) };
        if (CurtainIntervalCount <= CurtainFrames) return;

        m_CanvasCurtain.SceneObject.SetActive(false);
        CurtainOpenFlag = false;
        CurtainIntervalCount = 0;
        IsExcCurtain = false;
        GamePlayFlag = true;
    }

    /// <summary>The stage is cleared: the next panel, and the reward button on all but the last stage, whose message plays first.</summary>
    private void ShowClearPanels()
    {
        ViewButtonType = 1;
        var main = m_CanvasMain.SceneObject;
        if (StageLevel == StageLevelMax)
        {
            var message = m_LastClearMessage.GetComponent<scrLastClearMessage>()!;
            if (message.m_InitFlag)
            {
                message.m_InitFlag = false;
                m_LastClearMessage.GetComponent<Animator>()!.Play(scrLastClearMessage.MoveState, 0, 0f);
                PlaySound(m_asBGM_A, m_aucBGM_A);
            }
            if (!message.m_EndFlag) return;
            message.m_EndFlag = false;
            main.GetChild(MainCanvasChildren.PanelClear).SetActive(true);
            return;
        }
        main.GetChild(MainCanvasChildren.PanelClear).SetActive(true);
        if (StageLevel < StageLevelMax) main.GetChild(MainCanvasChildren.RewardButton).SetActive(true);
    }

    // ---- item boxes ----

    /// <summary>The magazine option an item box carries: three more spare magazines.</summary>
    private const int ItemBoxOption = 3;

    /// <summary>
    /// A gun without spare magazines waits out its hold-back (gun A's 0 is never effective); then its drops are let
    /// go. A gun that still has spare magazines does not count.
    /// </summary>
    private void ItemHoldBackJob()
    {
        var info = m_scrPlayer.m_PlayerInfo;
        for (int k = 0; k < GunSlots.Count; k++)
        {
            int magazines = k == 0 ? 0 : SpareMagazines(info, k);
            if (magazines != 0 || !arrItemGetFlag[k]) continue;
            arrItemGetWaitCount[k] += 1;
            if (arrItemGetWaitCount[k] > GunSlots.ItemHoldBackFrames(k))
            {
                arrItemGetWaitCount[k] = 0;
                arrItemGetFlag[k] = false;
            }
        }
    }

    /// <summary>
    /// Each owned gun B to E whose drops are let go draws a coin every frame, in slot order; an empty gun whose coin
    /// comes up asks for a box and is held back again. The box takes the first request while none is falling and
    /// ignores the rest, so a gun whose request was ignored waits through its hold-back once more.
    /// </summary>
    private void ItemDropJob()
    {
        var info = m_scrPlayer.m_PlayerInfo;
        for (int r = 1; r < GunSlots.Count; r++)
        {
            if (arrWeaponIconStatus[r] == NotOwned || arrItemGetFlag[r]) continue;
            int d = Scene.Random.Range(0, 2);
            if (SpareMagazines(info, r) != 0 || d != 1) continue;
            m_scrItemBox.StartJob(r, ItemBoxOption);
            arrItemGetFlag[r] = true;
        }
    }

    /// <summary>A box was shot: its gun gets the magazines it carried, and the item-box board slides the gun in.</summary>
    private void ItemAwardJob()
    {
        var box = m_scrItemBox;
        if (!box.m_DestroyedFlag) return;
        box.m_DestroyedFlag = false;
        WeaponIconSetting(box.m_ItemType, box.m_Option);
        var board = m_scrItemGetBoard_ItemBox;
        board.Picture.Sprite = m_lstItemBoxGetWeaponIcon[box.m_ItemType];
        board.m_acItemGetBoard.Play(scrItemGetBoard.MoveState, 0, 0f);
    }

    private UiImage CurtainImage => m_CanvasCurtain.SceneObject.GetChild(CurtainCanvasChildren.Curtain).GetComponent<UiImage>()!;

    // ---- menu operations (bound to the scene's buttons) ----

    public void btnGameStartNormal() => StartRun(1);

    public void btnGameStartHard() => StartRun(2);

    private void StartRun(int r_Difficult)
    {
        m_CanvasCurtain.SceneObject.SetActive(true);
        var curtain = CurtainImage;
        curtain.Color = curtain.Color with { A = 0f };
        CurtainCloseFlag = true;
        StageLevel = StageLevelStartNo;
        // A practice start begins the first run further on, once; every later run begins at the first stage.
        if (m_PracticeStage > StageLevelStartNo) StageLevel = m_PracticeStage;
        m_PracticeStage = 0;
        GameDifficult = r_Difficult;
        InitScore(99);
    }

    public void btnRetry()
    {
        m_CanvasCurtain.SceneObject.SetActive(true);
        CurtainCloseFlag = true;
    }

    public void btnNext()
    {
        m_CanvasCurtain.SceneObject.SetActive(true);
        CurtainCloseFlag = true;
        StageLevel += 1;
    }

    /// <summary>Shows the rewarded video if one has loaded; its events set the reward flags later, which open the slot machine.</summary>
    public void btnReWard()
    {
        if (m_scrAdMob.m_RewardAd is { IsLoaded: true } ad) ad.Show();
    }

    /// <summary>
    /// A display text whose string is made again only when its numbers change; with a table, the texts of the
    /// multiples of <c>tableStep</c> up to <c>tableMax</c> (second number 0) are made up front and never again.
    /// </summary>
    private sealed class CachedText
    {
        private readonly string _format;
        private readonly string[]? _table;
        private readonly int _tableStep;
        private int _a = int.MinValue, _b = int.MinValue;
        private string _text = "";

        public CachedText(string format, int tableStep = 0, int tableMax = 0)
        {
            _format = format;
            if (tableStep <= 0) return;
            _tableStep = tableStep;
            _table = new string[tableMax / tableStep + 1];
            for (int i = 0; i < _table.Length; i++)
                _table[i] = string.Format(CultureInfo.InvariantCulture, format, i * tableStep, 0);
        }

        public string Format(int a, int b = 0)
        {
            if (a != _a || b != _b || _text.Length == 0)
            {
                _a = a;
                _b = b;
                _text = _table != null && b == 0 && a >= 0 && a % _tableStep == 0 && a / _tableStep < _table.Length
                    ? _table[a / _tableStep]
                    : string.Format(CultureInfo.InvariantCulture, _format, a, b);
            }
            return _text;
        }
    }
}
