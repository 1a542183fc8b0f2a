using System.Globalization;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// A run worth keeping, over the rules and without touching them: the run's total beside the stage score, the
/// stage's kills, head shots and the run's total on the end-of-stage panels, and the best run of each difficulty,
/// kept between sessions and shown on the title and the ending ("new best" when the run just played beat it).
/// A best is booked the moment a panel or the ending shows, so a run left for the title or a game closed keeps it.
/// </summary>
internal sealed class RunRecords : Component
{
    // ---- texts ----

    public const string TotalLabel = "RUN TOTAL";
    public const string KillsLabel = "KILLS";
    public const string HeadShotsLabel = "HEAD SHOTS";
    public const string BestLabel = "BEST";
    public const string NewBest = "NEW BEST!";

    /// <summary>The rows of an end-of-stage panel, in order.</summary>
    public static readonly string[] PanelLabels = [KillsLabel, HeadShotsLabel, TotalLabel];

    /// <summary>The HUD's run total. Kills score in hundreds: the texts of every total a run can reach are made up front.</summary>
    public static string TotalText(int r_Total) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", TotalLabel, r_Total);

    /// <summary>Sixteen stages of at most 45 kills at 500 points, with room to spare.</summary>
    private const int TotalTableMax = 400_000, TotalTableStep = 100;

    // ---- scene (set by the screens builder) ----

    public scrMain Main = null!;
    public UiText TotalDisplay = null!;
    /// <summary>The values of the death panel's rows and of the clear panel's rows, in <see cref="PanelLabels"/> order.</summary>
    public UiText[] DeadValues = [];
    public UiText[] ClearValues = [];
    /// <summary>The clear panel's NEXT and TITLE: after the last stage only NEXT (to the ending), in the middle.</summary>
    public SceneObject ClearNext = null!;
    public SceneObject ClearTitle = null!;
    public UiText TitleBest = null!;
    public UiText EndingBest = null!;

    // ---- state ----

    private readonly string[] _totalTexts = new string[TotalTableMax / TotalTableStep + 1];
    private BestRecords _best = new();
    private readonly bool[] _newBest = new bool[BestRecords.Difficulties + 1];
    private bool _wasDead, _wasCleared, _wasEnding, _wasTitle;
    /// <summary>The run under way has raised its difficulty's best total (at a panel, or at its ending).</summary>
    private bool _runRaisedTotal;
    /// <summary>Where the clear panel's NEXT was built, beside TITLE.</summary>
    private float _clearNextX;

    protected override void OnStart()
    {
        for (int i = 0; i < _totalTexts.Length; i++) _totalTexts[i] = TotalText(i * TotalTableStep);
        _clearNextX = ClearNext.Transform.LocalPosition.X;
        _best = BestRecords.Load(Scene.Services.System.DataDirectory, out string? note);
        if (note != null) Scene.Services.Host.Note(note);
        TotalDisplay.Text = "";
        ShowTitleBest();
        _wasTitle = Main.m_CanvasStartDisplay.SceneObject.ActiveSelf;
    }

    /// <summary>The run's total: the sum of its stages' scores, as the ending adds them.</summary>
    public static int RunTotal()
    {
        int total = 0;
        var play = arrStageScorePlay;
        for (int i = 0; i < play.Length; i++) total += play[i];
        return total;
    }

    protected override void OnFrame()
    {
        bool title = Main.m_CanvasStartDisplay.SceneObject.ActiveSelf;
        // A run begins as the title goes: what the last run beat is no longer news.
        if (_wasTitle && !title)
        {
            Array.Clear(_newBest);
            _runRaisedTotal = false;
        }
        if (title && !_wasTitle) ShowTitleBest();
        _wasTitle = title;

        TotalDisplay.Text = GamePlayFlag ? Total(RunTotal()) : "";

        var canvas = Main.m_CanvasMain.SceneObject;
        bool dead = canvas.GetChild(MainCanvasChildren.PanelDead).ActiveSelf;
        bool cleared = canvas.GetChild(MainCanvasChildren.PanelClear).ActiveSelf;
        if (dead && !_wasDead) StageEnded(DeadValues);
        if (cleared && !_wasCleared)
        {
            ShowClearButtons(lastClear: StageLevel >= StageLevelMax);
            StageEnded(ClearValues);
        }
        _wasDead = dead;
        _wasCleared = cleared;

        bool ending = Main.m_SubCamera_Ending.Enabled;
        if (ending && !_wasEnding) RunEnded();
        _wasEnding = ending;
    }

    private string Total(int r_Total)
        => r_Total >= 0 && r_Total % TotalTableStep == 0 && r_Total / TotalTableStep < _totalTexts.Length
            ? _totalTexts[r_Total / TotalTableStep]
            : TotalText(r_Total);

    /// <summary>A run whose last stage is won goes on to its ending and rank: no way out of it there, NEXT alone in the middle.</summary>
    private void ShowClearButtons(bool lastClear)
    {
        ClearTitle.SetActive(!lastClear);
        var at = ClearNext.Transform.LocalPosition;
        ClearNext.Transform.LocalPosition = at with { X = lastClear ? 0f : _clearNextX };
    }

    /// <summary>A panel has come up: its rows, and the run's total offered as a best.</summary>
    private void StageEnded(UiText[] r_Values)
    {
        int total = RunTotal();
        SetValue(r_Values, 0, StageTally.Kills);
        SetValue(r_Values, 1, StageTally.HeadShots);
        SetValue(r_Values, 2, total);
        if (_best.OfferTotal(GameDifficult, total))
        {
            _newBest[GameDifficult] = true;
            _runRaisedTotal = true;
            Save(GameDifficult);
        }
    }

    private static void SetValue(UiText[] r_Values, int r_Row, int r_Value)
    {
        if (r_Row < r_Values.Length) r_Values[r_Row].Text = r_Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The ending has come: the total and the rank offered as bests, and the best shown on its panel.</summary>
    private void RunEnded()
    {
        int difficulty = GameDifficult;
        bool total = _best.OfferTotal(difficulty, RunTotal());
        bool rank = _best.OfferRank(difficulty, Main.m_scrEnding.m_RankType);
        if (total || rank)
        {
            if (difficulty is >= 1 and <= BestRecords.Difficulties) _newBest[difficulty] = true;
            Save(difficulty);
        }
        // The last clear's panel may already have booked this run's total.
        EndingBest.Text = EndingBestText(_best[difficulty], total || _runRaisedTotal, rank);
    }

    /// <summary>Writes the bests; once they are on disk, the host keeps the run that beat one (its recording).</summary>
    private void Save(int r_Difficulty)
    {
        var host = Scene.Services.Host;
        if (_best.Save(Scene.Services.System.DataDirectory, host.Note) && r_Difficulty is >= 1 and <= BestRecords.Difficulties)
            host.NotifyBestSaved(BestRecords.DifficultyNames[r_Difficulty]);
    }

    private void ShowTitleBest() => TitleBest.Text = TitleBestText(_best, _newBest);

    /// <summary>
    /// The title's line: each difficulty's best total, its best rank when a run of it reached the ending, and
    /// "NEW BEST!" after the one the last run beat; empty while there is no best at all.
    /// </summary>
    public static string TitleBestText(BestRecords r_Best, bool[] r_New)
    {
        string line = "";
        for (int d = 1; d <= BestRecords.Difficulties; d++)
        {
            var best = r_Best[d];
            if (!best.HasTotal && !best.HasRank) continue;
            string part = HudGuide.ModeText(d) + " " + Math.Max(best.Total, 0).ToString(CultureInfo.InvariantCulture);
            if (best.HasRank) part += ", RANK " + BestRecords.RankLetter(best.Rank);
            if (d < r_New.Length && r_New[d]) part += "  " + NewBest;
            line = line.Length == 0 ? BestLabel + "   " + part : line + "     \u00b7     " + part;
        }
        return line;
    }

    /// <summary>The ending's line: what this run beat, or the best it did not reach.</summary>
    public static string EndingBestText(BestRecords.Best r_Best, bool r_NewTotal, bool r_NewRank)
    {
        string total = Math.Max(r_Best.Total, 0).ToString(CultureInfo.InvariantCulture);
        string rank = BestRecords.RankLetter(r_Best.Rank);
        return (r_NewTotal, r_NewRank) switch
        {
            (true, true) => "NEW BEST SCORE AND RANK!",
            (true, false) => "NEW BEST SCORE!   BEST RANK " + rank,
            (false, true) => "NEW BEST RANK!   BEST SCORE " + total,
            _ => BestLabel + " " + total + ", RANK " + rank,
        };
    }
}
