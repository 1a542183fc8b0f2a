using Ravelhold.Game.Ending;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

// Stage set-up: the frame loop calls InitData once per curtain, when the closing curtain has turned the screen black.
internal partial class scrMain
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

    internal void InitData()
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
        StageTally.ResetStatics();

        if (RosterOf(StageLevel) is { } roster)
        {
            EnemyAliveCount = roster.ToDefeat;
            EnemyViewCountMax = roster.View;
        }

        // From stage 100 on no enemies are placed, but the last attempt's still go.
        var placed = RosterOf(StageLevel) ?? default;
        PlaceEnemies(m_Enemy_A, m_lstEnemy_A, 0, placed.KindA);
        PlaceEnemies(m_Enemy_B, m_lstEnemy_B, 1, placed.KindB);
        PlaceEnemies(m_Enemy_C, m_lstEnemy_C, 2, placed.KindC);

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

        // Every gun's item boxes are held back until it has waited out its time without spare magazines.
        arrItemGetFlag = [true, true, true, true, true];
        arrItemGetWaitCount = new int[GunSlots.Count];
        m_scrItemBox.EndJob();

        m_txtBulletResult.Text = "";
        SetBackStage(StageLevel);
    }

    /// <summary>
    /// Takes the stage's enemies (with their thrown weapons and bullet holes) and the item box away, when a run is
    /// left for the title: nothing of it goes on behind the title, and the next run's set-up places its own.
    /// </summary>
    internal void ClearStage()
    {
        PlaceEnemies(null, m_lstEnemy_A, 0, 0);
        PlaceEnemies(null, m_lstEnemy_B, 1, 0);
        PlaceEnemies(null, m_lstEnemy_C, 2, 0);
        m_scrItemBox.EndJob();
    }

    /// <summary>
    /// Clears one kind's enemies of the last attempt (each with its thrown weapon and bullet holes, which are not its
    /// children) and places the stage's: per enemy a lane, then a strength, then the copy. The template is active
    /// only while it is copied, so only the copies take part. A scene without the template places none.
    /// </summary>
    private void PlaceEnemies(SceneObject? r_Template, List<SceneObject> r_List, int r_CharaType, int r_Count)
    {
        for (int i = 0; i < r_List.Count; i++)
        {
            var enemy = r_List[i].GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>()!;
            if (enemy.m_scrEnemyWeapon != null) Destroy(enemy.m_scrEnemyWeapon.SceneObject);
            for (int k = 0; k < enemy.m_lstBulletHole_A.Count; k++) Destroy(enemy.m_lstBulletHole_A[k].SceneObject);
            for (int k = 0; k < enemy.m_lstBulletHole_C.Count; k++) Destroy(enemy.m_lstBulletHole_C[k].SceneObject);
            Destroy(r_List[i]);
        }
        r_List.Clear();
        if (r_Template == null) return;

        r_Template.SetActive(true);
        var t = r_Template.Transform;
        for (int i = 0; i < r_Count; i++)
        {
            int upDown = Scene.Random.Range(0, 2);
            int strength = StrongTypeSelect();
            var copy = Instantiate(r_Template, t.Position, t.Rotation);
            copy.GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>()!.InitData(i, r_CharaType, strength, i % 2 == 0 ? 2 : 1, upDown);
            r_List.Add(copy);
        }
        r_Template.SetActive(false);
    }

    /// <summary>Zeroes the score entries of one stage, or of every stage for 99.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "one of the driver's own operations, called on it")]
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
