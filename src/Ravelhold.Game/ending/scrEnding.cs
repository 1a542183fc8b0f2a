using System.Globalization;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Ending;

/// <summary>
/// The ending after the last stage: the player stands on its marker, the panel slides in with the mode, the run's
/// total score and a rank from S to D, and once the panel has arrived the player acts out the rank and the next
/// button leads back to the start page. It sits on the object whose animator slides the panel.
/// </summary>
internal sealed class scrEnding : Component
{
    /// <summary>The panel out of view, the panel sliding in, and the mark its slide reports on arrival.</summary>
    public const string DefaultState = "Default";
    public const string MoveState = "Move";
    public const int ArrivedMark = 1;

    /// <summary>The player's stance while the panel comes in.</summary>
    public const string PlayerDefaultState = "Player_Ending_Default";

    /// <summary>The player's ending action per rank number, S to D.</summary>
    public static readonly string[] ActionStates =
    [
        "Player_Ending_Action_A", "Player_Ending_Action_B", "Player_Ending_Action_C", "Player_Ending_Action_D", "Player_Ending_Action_E",
    ];

    /// <summary>The rank letters by rank number.</summary>
    public static readonly string[] RankLetters = ["S", "A", "B", "C", "D"];

    /// <summary>The least average share of the best possible score that reaches S, A, B and C; below the last is D.</summary>
    private static readonly float[] RankThresholds = [0.8f, 0.7f, 0.6f, 0.5f];

    public const int RankS = 0, RankD = 4;

    /// <summary>scene: where the player stands during the ending.</summary>
    public SceneObject m_PlayerPosFrame = null!;
    /// <summary>scene: the player character (it has an animator).</summary>
    public SceneObject m_Player = null!;
    public Canvas m_CanvasStartPage = null!;
    public Camera m_MainCamera = null!;
    public Camera m_SubCamera_Ending = null!;
    /// <summary>scene: the button that leaves the ending.</summary>
    public UiButton m_btnNext = null!;
    public UiText m_txtDifficult = null!;
    public UiText m_txtScore = null!;
    public UiText m_txtRank = null!;
    /// <summary>scene: a text nothing writes.</summary>
    public UiText? m_txtDebug;

    /// <summary>The panel's slide is to be started on the next frame.</summary>
    public bool m_InitFlag;
    /// <summary>The panel's slide has ended.</summary>
    public bool m_EndFlag;
    /// <summary>The rank: 0 to 4 for S, A, B, C, D.</summary>
    public int m_RankType;

    /// <summary>Fills the ending from the run's difficulty and scores and starts it: the player on the marker, the panel out of view.</summary>
    public void StartEnding()
    {
        m_RankType = 0;

        m_Player.Transform.Position = m_PlayerPosFrame.Transform.Position;
        m_Player.GetComponent<Animator>()!.Play(PlayerDefaultState, 0, 0f);

        m_InitFlag = true;
        m_btnNext.Interactable = false;
        GetComponent<Animator>()!.Play(DefaultState, 0, 0f);

        if (GameDifficult == 1) m_txtDifficult.Text = "MODE:NORMAL";
        else if (GameDifficult == 2) m_txtDifficult.Text = "MODE:HARD";

        int total = 0;
        for (int i = 0; i < arrStageScorePlay.Length; i++) total += arrStageScorePlay[i];
        m_txtScore.Text = ScoreText(total);

        m_RankType = RankOf(ScoreRatio(arrStageScorePlay, arrStageScoreMax));
        m_txtRank.Text = string.Format(CultureInfo.InvariantCulture, "RANK:{0}", RankLetters[m_RankType]);
    }

    /// <summary>"SCORE:" and the total right-aligned in six characters (a longer total is written in full).</summary>
    internal static string ScoreText(int r_Total) => string.Format(CultureInfo.InvariantCulture, "SCORE:{0,6}", r_Total);

    /// <summary>
    /// The average over all stages of the share of each stage's best possible score that the run earned, summed in
    /// single precision in stage order. A stage with no possible score makes it not a number.
    /// </summary>
    internal static float ScoreRatio(int[] r_Play, int[] r_Max)
    {
        float sum = 0f;
        for (int i = 0; i < r_Max.Length; i++) sum += (float)r_Play[i] / (float)r_Max[i];
        return sum / r_Max.Length;
    }

    /// <summary>The first rank whose threshold the ratio reaches; D when it reaches none (or is not a number).</summary>
    internal static int RankOf(float r_Ratio)
    {
        for (int rank = 0; rank < RankThresholds.Length; rank++)
            if (r_Ratio >= RankThresholds[rank]) return rank;
        return RankD;
    }

    protected override void OnFrame()
    {
        if (m_InitFlag)
        {
            m_InitFlag = false;
            m_EndFlag = false;
            GetComponent<Animator>()!.Play(MoveState, 0, 0f);
        }
        if (m_EndFlag)
        {
            m_btnNext.Interactable = true;
            m_EndFlag = false;
            if ((uint)m_RankType < (uint)ActionStates.Length)
                m_Player.GetComponent<Animator>()!.Play(ActionStates[m_RankType], 0, 0f);
        }
    }

    /// <summary>Called by the panel's slide when it has arrived; only 1 is acted on.</summary>
    public void AnimeEvent_UiMove(int r_Val)
    {
        if (r_Val == ArrivedMark) m_EndFlag = true;
    }

    /// <summary>Back to the start page, shown over the ending, with the main camera on; its buttons start the next run.</summary>
    public void btnNext()
    {
        m_CanvasStartPage.SceneObject.SetActive(true);
        m_SubCamera_Ending.Enabled = false;
        m_MainCamera.Enabled = true;
    }
}
