using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using static Ravelhold.Game.scrMain.m_StageInfo;

namespace Ravelhold.Game;

// Stage set-up: the frame loop calls InitData once per curtain, when the closing curtain has turned the screen black.
public partial class scrMain
{
    /// <summary>Enemies placed per kind, how many take part at once, and how many kills clear the stage.</summary>
    internal readonly record struct Roster(int KindA, int KindB, int KindC, int View, int ToDefeat);

    /// <summary>The roster row of a stage; null from stage 100 on, where the counts keep their values.</summary>
    internal static Roster? RosterOf(int r_StageLevel)
    {
        if (r_StageLevel < 3) return new Roster(5, 0, 0, 5, 15);
        if (r_StageLevel < 5) return new Roster(3, 3, 0, 6, 20);
        if (r_StageLevel < 7) return new Roster(2, 2, 2, 6, 25);
        if (r_StageLevel < 9) return new Roster(2, 3, 2, 7, 30);
        if (r_StageLevel < 11) return new Roster(3, 2, 3, 8, 35);
        if (r_StageLevel < 13) return new Roster(2, 3, 3, 8, 35);
        if (r_StageLevel < 15) return new Roster(2, 3, 3, 8, 40);
        if (r_StageLevel <= 99) return new Roster(2, 4, 2, 8, 45);
        return null;
    }

    private void InitData()
    {
        var message = m_LastClearMessage.GetComponent<scrLastClearMessage>()!;
        message.m_EndFlag = false;
        message.m_InitFlag = true;
        m_LastClearMessage.GetComponent<Animator>()!.Play("Default", 0, 0f);

        m_Player.Transform.Position = m_PlayerDefaultPos;

        m_CanvasSlot.SceneObject.SetActive(false);
        m_CanvasEnding.SceneObject.SetActive(false);

        m_OperationInfo.KeyPushEnableFlag = true;
        m_OperationInfo.FireButton_Enable = true;
        m_OperationInfo.ReloadButton_Enable = true;
        m_OperationInfo.OperationIconSelectedFlag = false;
        m_OperationInfo.FireButton_SelectedFlag = false;
        m_OperationInfo.FireButton_Pushed = false;
        m_OperationInfo.ReloadButton_SelectedFlag = false;
        m_OperationInfo.ReloadButton_Pushed = false;

        IsRewardFlag = false;
        IsRewardClose = false;
        MagazineReloadCompFlag = false;

        InitScore(StageLevel);

        if (RosterOf(StageLevel) is { } roster)
        {
            EnemyAliveCount = roster.ToDefeat;
            EnemyViewCountMax = roster.View;
        }

        m_acPlayer = m_Player.GetComponent<Animator>()!;
        m_scrPlayer = m_Player.GetComponent<scrPlayer>()!;
        m_scrPlayer.InitData();

        // The pending magazine options are spent: the next stage gives 1 (two more magazines) again.
        for (int i = 0; i < arrWeaponIconStatus.Length; i++)
        {
            WeaponIconSetting(i, arrWeaponOpton[i]);
            arrWeaponOpton[i] = 1;
        }
        WeaponIconSelect(0);
        arrWeaponBulletAddCount = new int[arrWeaponIconStatus.Length];

        m_txtBulletResult.Text = "";
        SetBackStage(StageLevel);
    }

    /// <summary>Zeroes the score entries of one stage, or of every stage for 99.</summary>
    internal void InitScore(int r_StageNo)
    {
        if (r_StageNo == 99)
        {
            for (int i = 0; i < StageLevelMax; i++)
            {
                arrStageScoreMax[i] = 0;
                arrStageScoreMin[i] = 0;
                arrStageScorePlay[i] = 0;
            }
            return;
        }
        // Only stages 1 to StageLevelMax have score entries; a stage number beyond them (the roster goes on to 100)
        // has nothing to zero rather than failing the set-up.
        if (r_StageNo < 1 || r_StageNo > arrStageScorePlay.Length) return;
        arrStageScoreMax[r_StageNo - 1] = 0;
        arrStageScoreMin[r_StageNo - 1] = 0;
        arrStageScorePlay[r_StageNo - 1] = 0;
    }

    /// <summary>An enemy's strength level (0 plain, 1 masked, 2 strong, 3 strong and masked) for the stage and difficulty.</summary>
    internal int StrongTypeSelect()
    {
        int stage = StageLevel;
        if (stage > 99) return 0;
        var random = Scene.Random;
        switch (GameDifficult)
        {
            case 1:
                if (stage < 3) return random.Range(0, 1);
                if (stage < 5) return random.Range(0, 2);
                if (stage < 7) return random.Range(0, 3);
                return random.Range(1, 3);
            case 2:
                if (stage < 3) return random.Range(0, 2);
                if (stage < 5) return random.Range(0, 3);
                if (stage < 7) return random.Range(1, 4);
                return random.Range(2, 4);
            default:
                return 0;
        }
    }

    /// <summary>Background and light by stage: full light on stages 1, 4, 7, …; dimmer on the others.</summary>
    private void SetBackStage(int r_StageLevel)
    {
        int shown;
        Color light;
        switch (r_StageLevel % 3)
        {
            case 1: BackStageType = 0; light = new Color(1f, 1f, 1f, 0f); shown = 0; break;
            case 2: BackStageType = 1; light = new Color(0.7f, 0.7f, 0.7f, 0f); shown = 1; break;
            default: BackStageType = 1; light = new Color(0.55f, 0.55f, 0.55f, 0f); shown = 2; break;
        }
        m_DirectionLight.Color = light;
        for (int i = 0; i < 3; i++) m_Manage_BackStage.GetChild(i).SetActive(i == shown);
    }
}
